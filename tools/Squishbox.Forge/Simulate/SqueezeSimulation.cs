using Squishbox.Platform;

namespace Squishbox.Forge.Simulate;

/// <summary>One frame of a simulation, after its step.</summary>
/// <param name="Passes">Job passes the frame ran (0 when the squeezer could not simulate).</param>
/// <param name="Euler">The toy's local Euler angles, each in [0, 360).</param>
/// <param name="Positions">The mesh vertex positions written in the frame.</param>
/// <param name="Log">Lines logged during the frame ("error: …", "warning: …", "info: …").</param>
public sealed record SimulatedFrame(int Passes, Vec3 Euler, Vec3[] Positions, string[] Log);

/// <summary>Runs a whole scenario through a <see cref="SqueezeSession"/> and keeps every frame.</summary>
public static class SqueezeSimulation
{
    /// <param name="scenario">What to run.</param>
    /// <param name="assetsRoot">An existing folder for the headless host (nothing is loaded from it).</param>
    public static IReadOnlyList<SimulatedFrame> Run(Scenario scenario, string assetsRoot)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        using var session = new SqueezeSession(scenario, assetsRoot);
        var frames = new List<SimulatedFrame>(scenario.Frames.Count);
        foreach (IReadOnlyList<TouchCall> calls in scenario.Frames)
        {
            SimulatedFrame frame = session.Step(calls);
            frames.Add(frame with { Positions = (Vec3[])frame.Positions.Clone() });
        }

        return frames;
    }
}
