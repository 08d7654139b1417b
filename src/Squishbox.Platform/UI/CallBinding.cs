using System.Reflection;

namespace Squishbox.Platform;

/// <summary>
/// A button or animation-event binding from scene data: an operation of a component by name, with an optional
/// integer argument (<c>{"target": {"ref": …, "component": …}, "call": "showModel", "arg": 3}</c>).
/// </summary>
public sealed class CallBinding
{
    public Component? target;
    public string call = "";
    public int? arg;

    /// <summary>Calls the bound operation; a missing target or operation is logged as an error.</summary>
    public void Invoke()
    {
        if (target == null)
        {
            Log.Error($"binding '{call}' has no target");
            return;
        }

        MethodInfo? m = arg.HasValue ? MessageDispatch.Find(target.GetType(), call, 1) : MessageDispatch.Find(target.GetType(), call, 0);
        if (m == null)
        {
            Log.Error($"binding: {target.GetType().Name} has no operation '{call}'{(arg.HasValue ? " taking an integer" : "")}");
            return;
        }

        try
        {
            m.Invoke(target, arg.HasValue ? [arg.Value] : null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Log.Error($"exception in {target.GetType().Name}.{call}: {e.InnerException.GetType().Name}: {e.InnerException.Message}");
        }
    }
}
