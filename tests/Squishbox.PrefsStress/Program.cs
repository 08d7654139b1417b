using System.Globalization;
using Squishbox.Engine.Preferences;

namespace Squishbox.PrefsStress;

/// <summary>
/// Test helper: writes the preference file at the given path in a tight loop until it is killed. Each round sets
/// "level" to the round number, then "unlockedModels" to its text, so any file on disk has the two equal or the
/// text one round behind. Prints "writing" once the first round is on disk.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Squishbox.PrefsStress PREFS_PATH");
            return 2;
        }

        var prefs = new FilePreferences(args[0], m => Console.Error.WriteLine("warning: " + m));
        int start = prefs.TryGetInt("level", out int last) ? last + 1 : 1;
        for (int i = start; ; i++)
        {
            prefs.SetInt("level", i);
            prefs.SetString("unlockedModels", i.ToString(CultureInfo.InvariantCulture));
            if (i == start)
            {
                Console.WriteLine("writing");
                Console.Out.Flush();
            }
        }
    }
}
