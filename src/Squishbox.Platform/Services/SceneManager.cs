namespace Squishbox.Platform;

/// <summary>Scene loads by build index. A load is a request: it happens at the end of the frame, so the rest of the caller still runs in the old scene.</summary>
public static class SceneManager
{
    public static int activeSceneIndex => World.Current.ActiveSceneIndex;

    public static void LoadScene(int buildIndex)
    {
        World w = World.Current;
        w.RequestedScene = buildIndex;
        w.SceneLoadsRequested++;
        w.Services.Counters.SceneLoads++;
    }
}
