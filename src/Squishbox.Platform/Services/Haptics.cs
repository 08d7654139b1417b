namespace Squishbox.Platform;

/// <summary>The haptics library: the game only asks for its predefined success pattern.</summary>
public interface IHaptics
{
    void Success();
}

/// <summary>Headless haptics: counts pulses.</summary>
public sealed class CountingHaptics : IHaptics
{
    public int Pulses { get; private set; }

    public void Success() => Pulses++;
}

public static class Haptics
{
    public static void Success()
    {
        EngineServices s = World.Current.Services;
        s.Counters.Vibrations++;
        s.Haptics.Success();
    }
}

/// <summary>Opens a web address in the system browser.</summary>
public interface IBrowser
{
    void Open(Uri address);
}

/// <summary>Headless browser: remembers what it was asked to open.</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<Uri> Opened { get; } = [];

    public void Open(Uri address) => Opened.Add(address);
}

public static class Browser
{
    /// <summary>Opens an http or https address; anything else is refused with a warning (no shell, no file or script schemes).</summary>
    public static bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"not opening '{address}': only http and https addresses are opened");
            return false;
        }

        EngineServices s = World.Current.Services;
        s.Counters.BrowserOpens++;
        s.Browser.Open(uri);
        return true;
    }
}
