using Squishbox.Engine.Assets;
using Squishbox.Engine.Hosting;
using Squishbox.Game.Machine;
using Squishbox.Game.Services;
using Squishbox.Game.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Machine;

/// <summary>
/// The real main scene (assets/scenes/1-main.json) headless, on Jitter2 physics, with recording audio, counted
/// haptics, memory preferences (sound and vibration on) and a scripted pointer. Helpers press on world points and
/// step the machine's stages.
/// </summary>
internal sealed class MachineGame : IDisposable
{
    public const float Frame = TestGame.Frame;

    private readonly TestGame game;

    public MachineGame()
    {
        GameManager.selectedTexture = null;
        GameManager.mybool = false;
        GameManager.machineTextureIndex = 0;
        game = new TestGame(AssetLocator.RepoAssets());
        Prefs.SetInt("Audio", 1);
        Prefs.SetInt("Vibration", 1);
        Host.LoadFirstScene(1);
    }

    public EngineServices Services => game.Services;

    public GameHost Host => game.Host;

    public World World => game.World;

    public RecordingAudio Audio => game.Audio;

    public MemoryPreferences Prefs => game.Prefs;

    public ScriptedInput Input => game.Input;

    public int Pulses => game.Pulses;

    public double Now => game.Now;

    public SceneObject Machine => Find("EGG_Machine_3.0");

    public MachineController Controller => Machine.GetComponent<MachineController>()!;

    public SceneObject Coin => Machine.transform.Find("CoinFrame/Coin")!.gameObject;

    public SceneObject Camera => World.FindByPath("/Main Camera")!;

    public SceneObject EggOpening => World.FindByPath("/EggOpening")!;

    /// <summary>The clips started on the effects source, in order.</summary>
    public List<string> Effects => Audio.ClipsOn(SoundManager.instance!.efxSource);

    public SceneObject Find(string path) =>
        World.Objects.FirstOrDefault(o => !o.IsDestroyed && (o.transform.Path == path || o.transform.Path == "/" + path || o.name == path))
        ?? throw new InvalidOperationException("no object " + path);

    public void Frames(int n = 1) => game.Frames(n);

    public void RunFor(float seconds) => game.RunFor(seconds);

    /// <summary>Runs until <paramref name="done"/> holds (at most <paramref name="timeout"/> seconds); false on timeout.</summary>
    public bool RunUntil(Func<bool> done, float timeout)
    {
        double end = Now + timeout;
        while (!done())
        {
            if (Now >= end)
            {
                return false;
            }

            Host.RunFrame(Frame);
        }

        return true;
    }

    /// <summary>Shows the machine: waits for a loading panel to reveal it, or shows it at once when the scene has none.</summary>
    public void ShowMachine(int? limit = null)
    {
        if (limit is int l)
        {
            Controller.limit = l;
        }

        if (!RunUntil(() => Machine.activeSelf, 6f))
        {
            Machine.SetActive(true);
        }

        Frames();
    }

    public Vec2 ScreenOf(Vec3 world)
    {
        Vec3 s = Platform.Camera.main!.WorldToScreenPoint(world);
        return new Vec2(s.x, s.y);
    }

    /// <summary>Presses on <paramref name="world"/> for one frame and releases in the next.</summary>
    public void Tap(Vec3 world)
    {
        Input.Pointer = ScreenOf(world);
        Input.Held = true;
        Frames();
        Input.Held = false;
        Frames();
    }

    /// <summary>Holds the pointer on <paramref name="world"/> until <paramref name="done"/> holds (true) or the timeout.</summary>
    public bool HoldUntil(Vec3 world, Func<bool> done, float timeout)
    {
        Input.Pointer = ScreenOf(world);
        Input.Held = true;
        bool ok = RunUntil(done, timeout);
        Input.Held = false;
        Frames();
        return ok;
    }

    /// <summary>Presses on the coin, drags it in straight steps to <paramref name="to"/> (world) and releases there.</summary>
    public void DragCoinTo(Vec3 to, int steps = 10)
    {
        Vec2 from = ScreenOf(Coin.transform.position);
        Vec2 end = ScreenOf(to);
        Input.Pointer = from;
        Input.Held = true;
        Frames();
        for (int i = 1; i <= steps; i++)
        {
            Input.Pointer = Vec2.Lerp(from, end, i / (float)steps);
            Frames();
        }

        Frames(2);
        Input.Held = false;
        Frames();
    }

    /// <summary>Fills the globe (limit 0 by default) and waits for the coin.</summary>
    public void FillUntilCoin(int limit = 0)
    {
        ShowMachine(limit);
        Assert.True(HoldUntil(Globe, () => Coin.activeSelf, 10f), "the coin never showed");
        Frames();
    }

    /// <summary>Drags the coin into the slot and waits for the spin button to answer.</summary>
    public void InsertCoin()
    {
        DragCoinTo(Find("CoinSlot").transform.position);
        Assert.True(RunUntil(() => SpinButton.GetComponent<BoxCollider>()!.enabled, 3f), "the spin button never came on");
    }

    public SceneObject SpinButton => Machine.transform.Find("SpinButton")!.gameObject;

    public SceneObject Capsule => Machine.transform.Find("Egg_Chocolate_Inner_001")!.gameObject;

    public Vec3 Globe => Machine.transform.Find("Globe")!.position + new Vec3(0, 0.05f, 0);

    /// <summary>The toy objects the egg holds; a scene without the play part gets plain stand-ins.</summary>
    public void EnsureToys(int count)
    {
        EggBlendController egg = EggOpening.GetComponent<EggBlendController>()!;
        if (egg.models.Length == count)
        {
            return;
        }

        egg.models = Enumerable.Range(0, count).Select(i =>
        {
            var toy = new SceneObject("StandInToy" + i);
            toy.transform.position = new Vec3(-0.001f, 0.06f, 0.1319f);
            toy.SetActive(false);
            return toy;
        }).ToArray();
        egg.modelsMesh = [];
    }

    /// <summary>The egg view's camera stop.</summary>
    public static readonly Vec3 EggView = new(-0.001f, 0.061f, 0.026f);

    /// <summary>The egg view as the capsule tap leaves it: machine hidden, camera at the egg stop, its caption and the egg shown.</summary>
    public EggBlendController OpenEgg()
    {
        ShowMachine();
        EnsureToys(5);
        Machine.SetActive(false);
        Camera.transform.position = EggView;
        Find("EggBackground").SetActive(true);
        EggOpening.SetActive(true);
        Frames();
        return EggOpening.GetComponent<EggBlendController>()!;
    }

    public void Dispose() => game.Dispose();
}
