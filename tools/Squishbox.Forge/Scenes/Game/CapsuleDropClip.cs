using System.Text.Json.Nodes;
using Squishbox.Platform;
using static Squishbox.Forge.Scenes.Game.MachineClips;
using L = Squishbox.Forge.Machine.MachineLayout;

namespace Squishbox.Forge.Scenes.Game;

/// <summary>
/// The machine's "dropEgg" clip, 3.9 s from the trigger. Out of sight, the capsule goes down the chute to just behind
/// the tray's mouth (2.6 s); then it rolls out through the flap, gathering speed, drops off the mouth's edge into
/// the basin, bounces once and rolls to a stop behind the basin's rim, turning as far as it rolls and ending foil
/// up, tipped a little towards the camera. The flap swings open ahead of it and falls back shut with a wobble. The
/// camera reaches the tray 3 s after the trigger and the capsule can be tapped from 4 s, so the roll-out is seen
/// from the tray. The roll is worked out step by step (gravity, a bounce, rolling friction) and keyed every 20 ms.
/// </summary>
public static class CapsuleDropClip
{
    public const float Length = 3.9f;

    /// <summary>The flap's angle hanging shut (tipped a little out at its foot) and swung open by the capsule.</summary>
    public const float FlapShut = 8f, FlapOpen = 70f;

    /// <summary>Where the capsule starts, inside the body under the globe (machine frame).</summary>
    public static readonly Vec3 Start = new(0, -0.3f, 0.03f);

    /// <summary>The capsule's turn about x at rest: foil up, tipped towards the camera.</summary>
    private const float RestTilt = 345f;

    private const float OutAt = 2.6f, Step = 0.02f, Gravity = 9.81f;

    public static JsonObject Build()
    {
        const string capsule = "Egg_Chocolate_Inner_001";
        List<(float T, Vec3 P)> path = RollOut();
        float r = L.CapsuleRadius;
        Vec3 rest = path[^1].P;
        // Rolling towards the camera (−z) turns the capsule about −x by the distance over the radius.
        float Turn(Vec3 p) => RestTilt + (rest.z - p.z) / r * Quat.Rad2Deg * -1f;
        var positions = new List<Key> { new(0, Start), new(1.2f, new Vec3(0, -0.52f, 0.02f)) };
        var turns = new List<Key> { K(0, 0, 0, 0), K(1.2f, 120, 0, 10) };
        foreach ((float t, Vec3 p) in path)
        {
            positions.Add(new Key(t, p));
            turns.Add(K(t, Turn(p), 0, 0));
        }

        float reachFlap = path.First(k => k.P.z < L.FlapHinge.Z + r).T;
        return OnTrigger("dropEgg", "dropEgg", Length,
            Track(capsule, "active", K(0, 0, 0, 0), K(0.05f, 1, 0, 0)),
            Path(capsule, "position", positions),
            Path(capsule, "euler", turns),
            Track("TrayFlap", "euler",
                K(0, FlapShut, 0, 0), K(reachFlap - 0.12f, FlapShut, 0, 0), K(reachFlap + 0.05f, FlapOpen, 0, 0), K(reachFlap + 0.2f, FlapOpen, 0, 0),
                K(reachFlap + 0.5f, FlapShut - 10, 0, 0), K(reachFlap + 0.7f, FlapShut + 5, 0, 0), K(reachFlap + 0.9f, FlapShut, 0, 0)));
    }

    /// <summary>The roll-out from behind the mouth to rest, a key every 20 ms from 2.6 s to the clip's end (machine frame).</summary>
    public static List<(float T, Vec3 P)> RollOut()
    {
        float r = L.CapsuleRadius;
        float restZ = L.CapsuleRest.Z, floor = L.BasinFloorY + r, ledge = L.MouthBottomY + r + 0.001f;
        float edgeZ = L.TrayFrontZ - 0.004f;
        var p = new Vec3(0, ledge, L.TrayCentre.Z + 0.01f);
        float vz = 0, vy = 0;
        bool bounced = false, landed = false;
        var keys = new List<(float, Vec3)> { (OutAt, p) };
        // Down the chute's gentle slope to the mouth's edge: 0.35 s, speeding up.
        const float rollTime = 0.34f;
        float slopeAccel = 2f * (p.z - edgeZ) / (rollTime * rollTime);
        for (float t = OutAt + Step; t <= Length + 1e-4f; t += Step)
        {
            if (p.z > edgeZ && !landed)
            {
                vz -= slopeAccel * Step;
            }
            else if (p.y > floor || vy > 0)
            {
                vy -= Gravity * Step;
            }

            p = new Vec3(0, p.y + vy * Step, p.z + vz * Step);
            if (p.y <= floor && vy < 0)
            {
                p = new Vec3(0, floor, p.z);
                vy = bounced ? 0 : -vy * 0.22f;
                bounced = true;
                landed = true;
            }

            if (landed && vy == 0)
            {
                // Rolling friction brings it to rest just at its resting place.
                float left = p.z - restZ;
                vz = left <= 1e-4f ? 0 : -MathF.Min(-vz, MathF.Sqrt(2f * 0.6f * left) + 0.01f);
                if (left <= 1e-4f)
                {
                    p = new Vec3(0, floor, restZ);
                }
            }

            keys.Add((t, p));
        }

        keys[^1] = (Length, new Vec3(0, floor, restZ));
        return keys;
    }
}
