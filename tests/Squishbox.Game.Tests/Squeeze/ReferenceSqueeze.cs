/*
 * Computes squeeze frames from a vertex cache, which supplies the rest positions and the neighbour
 * links. Frame calls Execute for all vertices, pass after pass, until a pass leaves repeat unset.
 * With a touch active, pass 0 presses vertices and gives them level 1, and each later pass handles
 * the ring whose level equals the pass number and marks the next ring. With no touch active, one
 * pass eases everything back towards rest. Current and Level carry over between frames.
 */
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Squeeze;

/// <summary>
/// The squeeze frame written the plain way, on managed arrays, one thread, every index in every pass: the oracle the
/// optimised kernel and schedules are held to, bit for bit.
/// </summary>
internal sealed class ReferenceSqueeze
{
    private readonly Vec3[] init;
    private readonly int[][] neighbours;
    private readonly Vec3[][] restOffsets;
    private readonly float[][] restSqr;
    private bool repeat;

    public ReferenceSqueeze(VertexCache[] cache)
    {
        init = cache.Select(e => e.position).ToArray();
        // Cloned because Current is changed in place while init has to stay at rest.
        Current = (Vec3[])init.Clone();
        Level = new int[cache.Length];
        neighbours = cache.Select(e => e.neighboursCacheIndexes).ToArray();
        restOffsets = cache.Select(e => e.neighboursCacheIndexes.Select(n => cache[n].position - e.position).ToArray()).ToArray();
        restSqr = restOffsets.Select(r => r.Select(d => Vec3.Dot(d, d)).ToArray()).ToArray();
    }

    public Vec3[] Current { get; }
    public int[] Level { get; }
    public List<string> Errors { get; } = [];

    /// <summary>One frame with the job's settings and slots; returns the number of passes.</summary>
    public int Frame(SqueezerJob settings)
    {
        for (int pass = 0; ; pass++)
        {
            repeat = false;
            for (int i = 0; i < Current.Length; i++)
            {
                Execute(settings, pass, i);
            }

            // Pass 56 is the 57th, so a frame cut off here returns 57 and records the message.
            if (pass >= 56)
            {
                Errors.Add("To vertex updated 56 times. Force interrupt loop");
                return pass + 1;
            }

            if (!repeat)
            {
                return pass + 1;
            }
        }
    }

    /// <summary>
    /// Results are compared bit for bit, so regrouping the arithmetic or changing the order of
    /// slots or neighbours can break the match through rounding alone.
    /// </summary>
    private void Execute(SqueezerJob s, int pass, int i)
    {
        Touch[] slots = [s.touch0, s.touch1, s.touch2, s.touch3];
        if (slots.Any(t => t.isActive))
        {
            if (pass == 0)
            {
                float sumDeep = 0;
                int count = 0;
                Level[i] = 0;
                foreach (Touch t in slots)
                {
                    Press(s, t, i, ref sumDeep, ref count);
                }

                if (Level[i] == 1)
                {
                    // The depths of all pressing touches are averaged; count is at least 1 here
                    // because Press raises it whenever it sets the level.
                    Current[i] = Current[i] + s.pressureDirection * (sumDeep / count);
                    repeat = true;
                }

                Vec3 d = Current[i] - init[i];
                float sq = Vec3.Dot(d, d);
                // The limit applies to every vertex in pass 0, pressed or not.
                if (sq >= s.maxMoveDistanceSqr)
                {
                    float l = MathF.Sqrt(sq);
                    Vec3 u = l > 0.00001f ? d / l : Vec3.zero;
                    Current[i] = init[i] + u * s.maxMoveDistance;
                }

                return;
            }

            if (Level[i] != pass)
            {
                return;
            }

            Vec3 acc = Vec3.zero;
            int n = 0;
            float w = s.toVertexCurrentInitWeight;
            for (int c = 0; c < neighbours[i].Length; c++)
            {
                int nb = neighbours[i][c];
                int b = Level[nb];
                // Skipping the same and later rings means a vertex never reads one that moves in
                // this pass, so the order of indices does not affect the result.
                if (b >= pass)
                {
                    continue;
                }

                // An unreached neighbour joins the next ring and gives no pull yet. Ring 1
                // therefore meets no pulling neighbour and gets just the return step below.
                if (b == 0)
                {
                    Level[nb] = pass + 1;
                    repeat = true;
                    continue;
                }

                Vec3 e = Current[nb] - Current[i];
                float sq = Vec3.Dot(e, e);
                float l = MathF.Sqrt(sq);
                Vec3 u = l > 0.00001f ? e / l : Vec3.zero;
                // Uses squared lengths: a link of rest length 1 stretched to 2 pulls with 4 − 1 =
                // 3, and one at rest length with 0.
                Vec3 stretch = u * (sq - restSqr[i][c]);
                // The way from this vertex to where the neighbour's position and the rest offset
                // would place it.
                Vec3 offset = Current[nb] - restOffsets[i][c] - Current[i];
                acc = acc + (offset * w + stretch * (1 - w)) * (1 - s.vertexStretchDamping);
                n++;
            }

            if (n >= 1)
            {
                Current[i] = Current[i] + acc / n * Clamp01(s.toVertexSpeed);
            }
        }

        Current[i] = Current[i] + (init[i] - Current[i]) * Clamp01(s.returnSpeed);
    }

    private void Press(SqueezerJob s, Touch t, int i, ref float sumDeep, ref int count)
    {
        if (!t.isActive)
        {
            return;
        }

        // Read from Current, so a later slot sees the drag of the earlier ones; the depth test
        // below still uses the position from before this slot's drag.
        Vec3 p = s.toPressureSpace.MultiplyPoint3x4(Current[i]);
        float d2 = (p.x - t.pressureCurrentPosition.x) * (p.x - t.pressureCurrentPosition.x) + (p.y - t.pressureCurrentPosition.y) * (p.y - t.pressureCurrentPosition.y);
        if (d2 > s.moveRadiusSqr)
        {
            return;
        }

        // The drag fades from 1 at the touch to 0 at the move radius; at half the radius it is
        // 0.75.
        float f = 1 - d2 / s.moveRadiusSqr;
        Current[i] = Current[i] + s.toObjectSpace.MultiplyPoint3x4(t.pressureDelta * t.pressureMult * s.moveSpeedMult * f);
        if (d2 > s.radiusSqr || t.pressureMult <= 0)
        {
            return;
        }

        float deep = t.pressureMult * (s.maxPressureDeep - d2 / s.radiusSqr * s.pressureDeepAttenuation);
        float z = p.z - t.pressureCurrentPosition.z;
        // A vertex already beyond the target depth is not pulled back.
        if (z > deep)
        {
            return;
        }

        sumDeep += (deep - z) * Clamp01(s.pressureSpeed);
        count++;
        Level[i] = 1;
    }

    private static float Clamp01(float x) => x < 0 ? 0 : x > 1 ? 1 : x;
}
