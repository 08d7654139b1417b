using Squishbox.Platform;

namespace Squishbox.Game.Machine;

/// <summary>
/// Makes every tap on the egg that is opened answer on screen, beside the sound and the step the egg opening takes
/// (the wobble comes from the egg's animator). It watches the opening's tap count: after each tap the cracks in the
/// chocolate race out to the reach set for that count (the shell's materials take "_Crack"), the cracks light up
/// warm from inside and fade ("_Glow"), and the caption moves on. Each piece of the egg that starts to fall (its
/// gravity switched on by the opening) is set tumbling, each about its own axis, and the air holds it up a little:
/// the egg is a few centimetres across, seen from a hand's width away, so at true speed a piece would be out of
/// sight in a tenth of a second; held up, with its drag, it drifts down through the view in under a second, as in
/// slow motion. Main thread (the lift in the physics step).
/// </summary>
public sealed class EggTapFeedback : Component
{
    /// <summary>The egg opening whose taps are answered (on this object when not set).</summary>
    public EggBlendController? opening;

    /// <summary>The shell's layers; the materials of their renderers take the crack and the glow.</summary>
    public SceneObject[] shells = [];

    /// <summary>How far the cracks reach (0..1) once that many taps are made (index: taps so far; the last holds on).</summary>
    public float[] crackAtTap = [];

    /// <summary>Seconds the cracks take to grow to a new tap's reach, and the glow to fade.</summary>
    public float crackSeconds = 0.25f;
    public float glowSeconds = 0.7f;

    /// <summary>The caption and its text once that many taps are made (an empty text keeps the one before).</summary>
    public Text? hint;
    public string[] hintAtTap = [];

    /// <summary>Spin (radians a second) of a piece as it starts to fall.</summary>
    public float tumble = 8f;

    /// <summary>The share of gravity the air takes off a falling piece (0 none, 1 floating).</summary>
    public float buoyancy = 0.7f;

    /// <summary>The gravity the physics applies, units/s² (the lift is a share of it).</summary>
    private const float Gravity = 9.81f;

    private readonly List<(Rigidbody Body, bool Falling)> pieces = [];
    private readonly List<Material> shellMaterials = [];
    private int taps;
    private float crackFrom, crackTo, crackClock = 1f, glow;

    // What the shell's materials hold now: they are written only when it changes, not every frame at rest.
    private float shownCrack = float.NaN, shownGlow = float.NaN;

    /// <summary>How far the cracks reach now, and how bright the light in them is (0..1).</summary>
    public float Crack { get; private set; }

    public float Glow => glow;

    protected override void OnStart()
    {
        opening ??= GetComponent<EggBlendController>();
        foreach (Rigidbody body in gameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            pieces.Add((body, body.useGravity));
        }

        foreach (SceneObject shell in shells)
        {
            foreach (Renderer r in shell.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                if (r.material is { } m)
                {
                    shellMaterials.Add(m);
                }
            }
        }

        ApplyToShell();
    }

    protected override void OnUpdate()
    {
        int now = opening?.TapCount ?? 0;
        if (now != taps)
        {
            taps = now;
            Answer();
        }

        if (crackClock < 1f)
        {
            crackClock = MathF.Min(1f, crackClock + Time.deltaTime / MathF.Max(crackSeconds, 1e-3f));
            Crack = crackFrom + (crackTo - crackFrom) * Easing.Evaluate(Ease.OutQuad, crackClock);
        }

        glow = MathF.Max(0f, glow - Time.deltaTime / MathF.Max(glowSeconds, 1e-3f));
        ApplyToShell();
        StartTumbles();
    }

    protected override void OnFixedUpdate()
    {
        foreach ((Rigidbody body, bool falling) in pieces)
        {
            if (falling && body != null && body.isActiveAndEnabled && body.useGravity)
            {
                body.AddForce(Vec3.up * (buoyancy * Gravity), ForceMode.Acceleration);
            }
        }
    }

    private void Answer()
    {
        if (crackAtTap.Length > 0)
        {
            float reach = crackAtTap[Math.Min(taps, crackAtTap.Length - 1)];
            crackFrom = Crack;
            crackTo = MathF.Max(Crack, reach);
            crackClock = 0f;
            if (reach > 0f)
            {
                glow = 1f;
            }
        }

        if (hint != null && taps < hintAtTap.Length && hintAtTap[taps].Length > 0)
        {
            hint.text = hintAtTap[taps];
        }
    }

    private void ApplyToShell()
    {
        float shine = glow * glow;
        if (Crack == shownCrack && shine == shownGlow)
        {
            return;
        }

        shownCrack = Crack;
        shownGlow = shine;
        foreach (Material m in shellMaterials)
        {
            m.SetFloat("_Crack", Crack);
            m.SetFloat("_Glow", shine);
        }
    }

    private void StartTumbles()
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            (Rigidbody body, bool falling) = pieces[i];
            if (falling || body == null || !body.useGravity || !body.isActiveAndEnabled)
            {
                continue;
            }

            pieces[i] = (body, true);
            // A different axis for every piece, steady from run to run.
            var axis = new Vec3(MathF.Sin(i * 2.1f + 0.3f), MathF.Cos(i * 1.7f), MathF.Sin(i * 0.9f + 1.1f));
            body.angularVelocity = axis.normalized * (tumble * (0.7f + 0.3f * MathF.Abs(MathF.Sin(i * 3.7f))));
        }
    }
}
