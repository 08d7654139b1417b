using System.Globalization;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// The squeezer settings that shape a toy's dent and its pressure mark (the rest keep their defaults), in the toy
/// model's own units, per second and in seconds; see <see cref="SqueezeSettingsRule"/> for how a toy's are chosen.
/// </summary>
public readonly record struct SqueezeSettings(
    float PressureRadius,
    float PressureDeep,
    float PressureDeepAttenuation,
    float PressureSpeed,
    float ReturnSpeed,
    float MaxMoveDistance,
    float ToVertex,
    float VertexStretchDamping,
    float DecalSizeMult,
    float DecalAppearTime)
{
    /// <summary>The settings by the squeezer's field names, in a fixed order (what scene data and the toy catalogue hold).</summary>
    public IReadOnlyList<KeyValuePair<string, float>> Fields =>
    [
        new(nameof(SqueezerOpt.pressureRadius), PressureRadius),
        new(nameof(SqueezerOpt.pressureDeep), PressureDeep),
        new(nameof(SqueezerOpt.pressureDeepAttenuation), PressureDeepAttenuation),
        new(nameof(SqueezerOpt.pressureSpeed), PressureSpeed),
        new(nameof(SqueezerOpt.returnSpeed), ReturnSpeed),
        new(nameof(SqueezerOpt.maxMoveDistance), MaxMoveDistance),
        new(nameof(SqueezerOpt.toVertex), ToVertex),
        new(nameof(SqueezerOpt.vertexStretchDamping), VertexStretchDamping),
        new(nameof(SqueezerOpt.decalSizeMult), DecalSizeMult),
        new(nameof(SqueezerOpt.decalAppearTime), DecalAppearTime),
    ];

    /// <summary>Sets these on a squeezer before it is created (a later change reaches only a newly created one).</summary>
    public void ApplyTo(SqueezerOpt squeezer)
    {
        ArgumentNullException.ThrowIfNull(squeezer);
        squeezer.pressureRadius = PressureRadius;
        squeezer.pressureDeep = PressureDeep;
        squeezer.pressureDeepAttenuation = PressureDeepAttenuation;
        squeezer.pressureSpeed = PressureSpeed;
        squeezer.returnSpeed = ReturnSpeed;
        squeezer.maxMoveDistance = MaxMoveDistance;
        squeezer.toVertex = ToVertex;
        squeezer.vertexStretchDamping = VertexStretchDamping;
        squeezer.decalSizeMult = DecalSizeMult;
        squeezer.decalAppearTime = DecalAppearTime;
    }

    public override string ToString() => string.Join(", ", Fields.Select(f => f.Key + "=" + f.Value.ToString("0.####", CultureInfo.InvariantCulture)));
}
