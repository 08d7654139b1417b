/*
 * Plays a scripted sequence of input by turning each JSON step into a lazy sequence of Frame
 * values, one per game frame. Fill is the pump: it starts the next step when none is running,
 * advances it by one Frame and copies that into the raw input, so a step's code resumes after each
 * yield with the world's clock moved on. The position in the script, the running step and the last
 * pointer position carry over between calls. Step methods report trouble by throwing; Fill turns
 * the expected exceptions into Failure, after which it supplies only a resting pointer.
 */
using System.Collections;
using System.Text.Json;
using Squishbox.Engine.Hosting;
using Squishbox.Platform;

namespace Squishbox.Engine.Scripting;

/// <summary>
/// Drives the game from a script: a JSON array of steps (wait, until, tap, hold, drag, tapEach, touch, call,
/// screenshot, drop), run in order from the first frame. It supplies each frame's pointer and fingers; a step that cannot
/// be carried out ends the run as failed, naming the step.
/// </summary>
public sealed class ScriptDriver : IInputProvider
{
    /// <summary>The longest wait, hold, drag or timeout a step may ask for: an hour of game time.</summary>
    public const double MaxSeconds = 3600;

    /// <summary>The most frames <c>tapEach</c> may leave between taps.</summary>
    public const int MaxEvery = 100_000;
    // Longest a list may take to scroll an element into view before a tap.
    private const float RevealSeconds = 3f;

    /// <summary>
    /// These elements read from the memory of doc, so doc must stay undisposed for as long as steps
    /// are used.
    /// </summary>
    private readonly List<JsonElement> steps;
    private readonly JsonDocument doc;
    /// <summary>
    /// Fill increments before it reads a step, so -1 makes the first one step 0. Messages add 1 and
    /// count from 1.
    /// </summary>
    private int index = -1;
    /// <summary>
    /// The step in progress; null before the first step, between steps and after a failure.
    /// </summary>
    private IEnumerator<Frame>? current;
    /// <summary>
    /// Kept so that frames without a pointer of their own, such as those of a wait, leave the
    /// pointer where the last tap or drag put it.
    /// </summary>
    private Vec2 lastPointer;

    public ScriptDriver(string json, string source)
    {
        try
        {
            // Scripts may contain comments and trailing commas, which strict JSON forbids.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: script is not valid JSON: {e.Message}", e);
        }

        if (doc.RootElement.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"{source}: a script is a JSON array of steps");
        }

        steps = [.. doc.RootElement.EnumerateArray()];
        for (int i = 0; i < steps.Count; i++)
        {
            CheckBounds(steps[i], i, source);
        }
    }

    /// <summary>Saves a screenshot of this frame (windowed mode); unset when headless, where the step does nothing.</summary>
    public Action<string>? Screenshot { get; set; }

    /// <summary>Takes the files of a <c>drop</c> step, as files dropped on the window are taken; unset, the step fails.</summary>
    public Action<IReadOnlyList<string>>? Dropped { get; set; }

    /// <summary>Every step has been carried out.</summary>
    public bool Done { get; private set; }

    /// <summary>Why the script failed, naming the step; null while it goes well.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// The default value means "nothing happens this frame": no pointer move, not held, no touches.
    /// Steps that just pass time yield it.
    /// </summary>
    private readonly record struct Frame(Vec2? Pointer, bool Held, FingerTouch[]? Touches);

    /// <summary>
    /// Supplies the input of one frame, so it is meant to be called once per frame; a second call
    /// would advance the script again.
    /// </summary>
    public void Fill(World world, RawInput input)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(input);
        // Set before anything can return, so a frame on which the script is finished or has failed
        // sees a released pointer at its last position.
        input.PointerPosition = lastPointer;
        input.PointerHeld = false;
        if (Done || Failure != null)
        {
            return;
        }

        // Steps that take no frame of their own (a condition already true, a call) run on into the next one.
        for (int guard = 0; guard < 10000; guard++)
        {
            if (current == null)
            {
                index++;
                if (index >= steps.Count)
                {
                    Done = true;
                    return;
                }

                try
                {
                    // Start is not an iterator, so it picks the step and reads its arguments right
                    // here, whereas the bodies of the iterator methods first run at MoveNext.
                    // Faults can come from both places, which is why both are guarded.
                    current = Start(world, steps[index]).GetEnumerator();
                }
                catch (Exception e) when (IsStepFault(e))
                {
                    Fail(e.Message);
                    return;
                }
            }

            bool more;
            try
            {
                // Runs the step's own code up to its next yield. Exceptions that IsStepFault does
                // not list pass through to the caller of Fill.
                more = current.MoveNext();
            }
            catch (Exception e) when (IsStepFault(e))
            {
                Fail(e.Message);
                return;
            }

            if (!more)
            {
                // The step ended without giving a frame, so the loop goes on to the next step in
                // the same call.
                current = null;
                continue;
            }

            Frame f = current.Current;
            if (f.Pointer is Vec2 p)
            {
                lastPointer = p;
            }

            input.PointerPosition = lastPointer;
            input.PointerHeld = f.Held;
            if (f.Touches != null)
            {
                // Touches are appended, and nothing here clears the list.
                input.Touches.AddRange(f.Touches);
            }

            return;
        }
    }

    // Times and counts outside their bounds would overflow the game clock (a wait that never ends, or ends at once):
    // the whole script is refused before it runs. A value of the wrong type is the step's failure when it comes.
    private static void CheckBounds(JsonElement step, int index, string source)
    {
        if (step.ValueKind != JsonValueKind.Object)
        {
            // Left for Start, which fails the run when this step's turn comes.
            return;
        }

        // These names are checked on every step object, whatever its kind. Both ends are allowed:
        // 0 and 3600 pass, 3601 and -1 are refused.
        foreach (string name in (ReadOnlySpan<string>)["wait", "timeout", "seconds"])
        {
            if (step.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && !(v.GetDouble() is >= 0 and <= MaxSeconds))
            {
                throw new InvalidDataException($"{source}: step {index + 1} {step.GetRawText()}: \"{name}\" is {v.GetRawText()}, not from 0 to {MaxSeconds} seconds");
            }
        }

        // 2.5 fails TryGetInt32 and is refused like 0. A value of 1 passes here, and Start then
        // raises it to 2.
        if (step.TryGetProperty("every", out JsonElement every) && every.ValueKind == JsonValueKind.Number && !(every.TryGetInt32(out int n) && n is >= 1 and <= MaxEvery))
        {
            throw new InvalidDataException($"{source}: step {index + 1} {step.GetRawText()}: \"every\" is {every.GetRawText()}, not a whole number of frames from 1 to {MaxEvery}");
        }
    }

    // A step the driver cannot carry out, or one whose JSON has a missing or mistyped value.
    private static bool IsStepFault(Exception e) =>
        e is ScriptStepException or InvalidOperationException or KeyNotFoundException or FormatException or ArgumentException or IndexOutOfRangeException;

    /// <summary>
    /// Needs index to point at a real step, which holds because Fill checks the end of the list
    /// before it starts or advances one.
    /// </summary>
    private void Fail(string why)
    {
        Failure = $"script step {index + 1} {steps[index].GetRawText()}: {why}";
        current = null;
    }

    /// <summary>
    /// The first property found in the order below decides the kind of step: one with both "wait"
    /// and "tap" is a wait, and its tap is ignored.
    /// </summary>
    private IEnumerable<Frame> Start(World world, JsonElement step)
    {
        if (step.ValueKind != JsonValueKind.Object)
        {
            throw new ScriptStepException("a step is a JSON object");
        }

        if (step.TryGetProperty("wait", out JsonElement wait))
        {
            return Wait(world, wait.GetSingle());
        }

        if (step.TryGetProperty("until", out JsonElement until))
        {
            // Ten seconds of game time when the step names no timeout.
            float timeout = step.TryGetProperty("timeout", out JsonElement t) ? t.GetSingle() : 10f;
            return Until(world, until, timeout);
        }

        if (step.TryGetProperty("tap", out JsonElement tap))
        {
            return Tap(world, tap);
        }

        if (step.TryGetProperty("hold", out JsonElement hold))
        {
            float seconds = step.TryGetProperty("seconds", out JsonElement s) ? s.GetSingle() : 1f;
            // The target is located once, as the step starts; the pointer does not follow an
            // object that moves during the hold.
            return Hold(world, Aim(world, hold), seconds);
        }

        if (step.TryGetProperty("drag", out JsonElement drag))
        {
            Vec2 from = Aim(world, drag);
            // Both ends are fixed before the drag begins, so a target that cannot be found fails
            // the step before any press is sent.
            Vec2 to = Aim(world, step.TryGetProperty("to", out JsonElement toEl) ? toEl : throw new ScriptStepException("drag needs \"to\""));
            float seconds = step.TryGetProperty("seconds", out JsonElement s) ? s.GetSingle() : 1f;
            return Drag(world, from, to, seconds);
        }

        if (step.TryGetProperty("tapEach", out JsonElement each))
        {
            int every = step.TryGetProperty("every", out JsonElement e) ? e.GetInt32() : 2;
            // A tap needs one frame for the press and one for the release, so taps cannot be
            // closer than two frames.
            return TapEach(world, each, Math.Max(2, every));
        }

        if (step.TryGetProperty("touch", out JsonElement touch))
        {
            return Touch(world, touch);
        }

        if (step.TryGetProperty("call", out JsonElement call))
        {
            return Call(world, call, step);
        }

        if (step.TryGetProperty("screenshot", out JsonElement shot))
        {
            // The default name applies only to "screenshot": null; a missing property never gets
            // here.
            return Shot(shot.GetString() ?? "screenshot.png");
        }

        if (step.TryGetProperty("drop", out JsonElement drop))
        {
            // The whole list is built before Drop runs, so one bad name fails the step without the
            // handler seeing any file.
            return Drop([.. drop.EnumerateArray().Select(f => f.GetString() ?? throw new FormatException("drop wants an array of file names"))]);
        }

        throw new ScriptStepException("unknown step");
    }

    private IEnumerable<Frame> Drop(IReadOnlyList<string> files)
    {
        (Dropped ?? throw new ScriptStepException("nothing in this run takes dropped files"))(files);
        yield return default;
    }

    /// <summary>
    /// Measured on the world's clock, not in real time. It ends on the first frame at or past the
    /// end tick, and zero seconds takes no frame.
    /// </summary>
    private static IEnumerable<Frame> Wait(World world, float seconds)
    {
        long end = world.ClockTicks + World.SecondsToTicks(seconds);
        while (world.ClockTicks < end)
        {
            yield return default;
        }
    }

    private static IEnumerable<Frame> Until(World world, JsonElement cond, float timeout)
    {
        long end = world.ClockTicks + World.SecondsToTicks(timeout);
        // The condition is tested before the clock, so one that is already true takes no frame,
        // and one that comes true on the very frame of the timeout still counts. A timeout of 0
        // tests once.
        while (!Holds(world, cond))
        {
            if (world.ClockTicks >= end)
            {
                throw new ScriptStepException($"timed out after {timeout} s");
            }

            yield return default;
        }
    }

    /// <summary>
    /// One condition per step: the first of "active", "scene" and "logged" that is present is used
    /// and the others are ignored.
    /// </summary>
    private static bool Holds(World world, JsonElement cond)
    {
        if (cond.TryGetProperty("active", out JsonElement a))
        {
            return world.Find(a.GetString() ?? "") != null;
        }

        if (cond.TryGetProperty("scene", out JsonElement s))
        {
            // The index alone is not enough: when the current scene has been requested again, the
            // index already matches while the request is still pending.
            return world.ActiveSceneIndex == s.GetInt32() && world.RequestedScene == null;
        }

        if (cond.TryGetProperty("logged", out JsonElement l))
        {
            string text = l.GetString() ?? "";
            // Only a MemoryLog can be searched; with another log the condition never holds and the
            // step times out. All lines the log holds are searched, including those written before
            // this step.
            return world.Services.Log is MemoryLog log && log.Lines.Any(line => line.Contains(text, StringComparison.Ordinal));
        }

        throw new ScriptStepException("until needs \"active\", \"scene\" or \"logged\"");
    }

    // A tap on an element of a list that lies outside the list's viewport first scrolls the list to it, as a player would.
    private IEnumerable<Frame> Tap(World world, JsonElement target)
    {
        foreach (Frame f in BringIntoView(world, target))
        {
            yield return f;
        }

        // Aimed only after scrolling, since the element's place on screen has changed by then.
        Vec2 p = Aim(world, target);
        // Press and release must be separate frames, because the input carries just one held state
        // per frame.
        yield return new Frame(p, true, null);
        yield return new Frame(p, false, null);
    }

    /// <summary>
    /// Yields nothing when there is nothing to scroll; otherwise yields idle frames until the list
    /// has settled.
    /// </summary>
    private static IEnumerable<Frame> BringIntoView(World world, JsonElement target)
    {
        if (target.TryGetProperty("point", out _))
        {
            yield break;
        }

        SceneObject? o = Matches(world, target).FirstOrDefault();
        // Skipped when nothing matches (Aim reports that afterwards), when the object has an
        // enabled collider and is aimed at through the camera, when it is not a UI element inside
        // a list, or when the list already shows it.
        if (o == null || EnabledCollider(o) != null || o.GetComponent<UIRect>() is not { } rect || o.GetComponentInParent<ScrollView>() is not { } list
            || list.Shows(rect.ScreenRect))
        {
            yield break;
        }

        list.Reveal(rect.ScreenRect);
        long end = world.ClockTicks + World.SecondsToTicks(RevealSeconds);
        // The rectangle is read afresh each frame as the list scrolls. Waiting for the movement to
        // stop as well keeps the element from sliding away from the point Aim is about to take.
        while (!list.Shows(rect.ScreenRect) || list.Moving)
        {
            if (world.ClockTicks >= end)
            {
                throw new ScriptStepException($"'{o.transform.Path}' cannot be scrolled into view");
            }

            yield return default;
        }
    }

    private static IEnumerable<Frame> Hold(World world, Vec2 p, float seconds)
    {
        long end = world.ClockTicks + World.SecondsToTicks(seconds);
        // The body runs before the test, so even a hold of 0 seconds presses for one frame before
        // the release.
        do
        {
            yield return new Frame(p, true, null);
        }
        while (world.ClockTicks < end);
        yield return new Frame(p, false, null);
    }

    /// <summary>
    /// A drag of 0 seconds still takes three frames: pressed at the start, held at the end,
    /// released at the end.
    /// </summary>
    private static IEnumerable<Frame> Drag(World world, Vec2 from, Vec2 to, float seconds)
    {
        long start = world.ClockTicks;
        long end = start + World.SecondsToTicks(seconds);
        yield return new Frame(from, true, null);
        while (world.ClockTicks < end)
        {
            // The share of the time that has passed: from tick 600 to 1000, tick 700 gives 100 /
            // 400 = 0.25. Subtracting as whole ticks first avoids losing precision when the clock
            // is large.
            float k = (float)((world.ClockTicks - start) / (double)Math.Max(1, end - start));
            yield return new Frame(Vec2.Lerp(from, to, k), true, null);
        }

        // The loop stops before k reaches 1, so the exact end point is sent here, still held,
        // before the release.
        yield return new Frame(to, true, null);
        yield return new Frame(to, false, null);
    }

    private IEnumerable<Frame> TapEach(World world, JsonElement target, int every)
    {
        // Every point is worked out before the first tap, so a tap that moves or removes objects
        // does not change the places tapped. One target that cannot be aimed at fails the step
        // before anything is tapped.
        var points = new List<Vec2>();
        foreach (SceneObject o in Matches(world, target))
        {
            points.Add(AimAt(o));
        }

        if (points.Count == 0)
        {
            throw new ScriptStepException("no object matches");
        }

        foreach (Vec2 p in points)
        {
            yield return new Frame(p, true, null);
            yield return new Frame(p, false, null);
            // Idle frames that fill up the interval: with every = 5, the press and release are
            // followed by three, for i = 2, 3 and 4.
            for (int i = 2; i < every; i++)
            {
                yield return new Frame(p, false, null);
            }
        }
    }

    /// <summary>
    /// Puts all the listed fingers into one frame. Moving or lifting a finger takes a further touch
    /// step with the same id.
    /// </summary>
    private IEnumerable<Frame> Touch(World world, JsonElement touches)
    {
        var list = new List<FingerTouch>();
        foreach (JsonElement t in touches.EnumerateArray())
        {
            int id = t.GetProperty("id").GetInt32();
            // Case does not matter. "began" stands in for a JSON null only; a missing "phase"
            // throws and fails the step.
            TouchPhase phase = Enum.Parse<TouchPhase>(t.GetProperty("phase").GetString() ?? "began", ignoreCase: true);
            Vec2 at = Aim(world, t.GetProperty("at"));
            list.Add(new FingerTouch(id, phase, at));
        }

        // No pointer is given, so the pointer stays at its last position, released, while the
        // fingers act.
        yield return new Frame(null, false, list.ToArray());
    }

    private static IEnumerable<Frame> Call(World world, JsonElement call, JsonElement step)
    {
        string path = call.TryGetProperty("ref", out JsonElement r) ? r.GetString() ?? "" : throw new ScriptStepException("call needs a \"ref\"");
        SceneObject o = world.FindByPath(path) ?? throw new ScriptStepException($"no object at '{path}'");
        string op = step.TryGetProperty("op", out JsonElement opEl) ? opEl.GetString() ?? "" : throw new ScriptStepException("call needs \"op\"");
        Component? target = null;
        if (call.TryGetProperty("component", out JsonElement cn))
        {
            string name = cn.GetString() ?? "";
            // Compares the exact class name, so the name of a base class does not find a derived
            // component.
            target = o.Components.FirstOrDefault(c => c.GetType().Name == name) ?? throw new ScriptStepException($"'{path}' has no {name}");
        }

        // The presence of "arg" also selects the operation: without it one with no parameters is
        // looked up, with it one that takes a single parameter. The value must be a whole 32-bit
        // number.
        int? arg = step.TryGetProperty("arg", out JsonElement a) ? a.GetInt32() : null;
        if (target == null)
        {
            // With no component named, the first one on the object that has a matching operation
            // is used, so component order decides between several.
            target = o.Components.FirstOrDefault(c => MessageDispatch.Find(c.GetType(), op, arg.HasValue ? 1 : 0) != null)
                ?? throw new ScriptStepException($"no component of '{path}' has an operation '{op}'");
        }

        // Matters for a component named in the script; one found by the search above has already
        // passed this test.
        if (MessageDispatch.Find(target.GetType(), op, arg.HasValue ? 1 : 0) == null)
        {
            throw new ScriptStepException($"{target.GetType().Name} has no operation '{op}'");
        }

        new CallBinding { target = target, call = op, arg = arg }.Invoke();
        // Gives the call a frame of its own, so the next step starts on the following Fill.
        yield return default;
    }

    private IEnumerable<Frame> Shot(string file)
    {
        // Without a handler the step still spends its frame, so a script keeps the same frame
        // count with and without a window.
        Screenshot?.Invoke(file);
        yield return default;
    }

    private Vec2 Aim(World world, JsonElement target)
    {
        if (target.TryGetProperty("point", out JsonElement p))
        {
            // Used as given, with no check against the screen. Fewer than two numbers throws
            // IndexOutOfRangeException, which counts as a step fault; further ones are ignored.
            return new Vec2(p[0].GetSingle(), p[1].GetSingle());
        }

        SceneObject o = Matches(world, target).FirstOrDefault() ?? throw new ScriptStepException($"no active object matches {target.GetRawText()}");
        return AimAt(o);
    }

    /// <summary>
    /// A name gives one object or none, a tag gives all that qualify. A "point" is not accepted
    /// here, so tapEach cannot take one; Aim and BringIntoView deal with points before calling
    /// this.
    /// </summary>
    private static IEnumerable<SceneObject> Matches(World world, JsonElement target)
    {
        if (target.TryGetProperty("name", out JsonElement n))
        {
            SceneObject? o = world.Find(n.GetString() ?? "");
            return o == null ? [] : [o];
        }

        if (target.TryGetProperty("tag", out JsonElement t))
        {
            string tag = t.GetString() ?? "";
            // The tag search needs an enabled collider, so a UI element without one can be
            // targeted only by name. ToList takes a snapshot, so later changes to the world do not
            // disturb a caller going through the result.
            return world.Objects.Where(o => o.tag == tag && !o.PendingDestroy && o.activeInHierarchy && EnabledCollider(o) != null).ToList();
        }

        throw new ScriptStepException("a target is {\"name\": …}, {\"tag\": …} or {\"point\": [x, y]}");
    }

    /// <summary>
    /// A collider on a child counts too, so an object whose shape sits on its children can be aimed
    /// at. Gives null when none is enabled.
    /// </summary>
    private static Collider? EnabledCollider(SceneObject o) =>
        o.GetComponentsInChildren<Collider>().FirstOrDefault(c => c.enabled);

    private static Vec2 AimAt(SceneObject o)
    {
        Collider? c = EnabledCollider(o);
        // Without a collider the object can still be a UI element, whose rectangle is already in
        // screen coordinates and needs no camera.
        if (c == null)
        {
            if (o.GetComponent<UIRect>() is { } rect)
            {
                return rect.ScreenRect.center;
            }

            throw new ScriptStepException($"'{o.transform.Path}' has no enabled collider");
        }

        Camera cam = Camera.main ?? throw new ScriptStepException("the scene has no main camera");
        Vec3 s = cam.WorldToScreenPoint(c.WorldCenter);
        // A depth of zero or less means the point is not in front of the camera, so its x and y
        // say nothing about where it would appear. Points exactly on a screen edge are accepted.
        if (s.z <= 0 || s.x < 0 || s.y < 0 || s.x > Screen.width || s.y > Screen.height)
        {
            throw new ScriptStepException($"'{o.transform.Path}' is off screen");
        }

        return new Vec2(s.x, s.y);
    }

    /// <summary>
    /// Marks a step that cannot be carried out. IsStepFault recognises it, and its message becomes
    /// the reason given in Failure.
    /// </summary>
    private sealed class ScriptStepException : Exception
    {
        public ScriptStepException(string message)
            : base(message)
        {
        }
    }
}
