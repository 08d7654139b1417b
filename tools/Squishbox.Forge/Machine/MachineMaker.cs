using Squishbox.Forge.Commands;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Machine;

/// <summary>
/// Writes the capsule machine's assets: <c>models/machine.glb</c> (machine, coin, eggs, hands),
/// <c>models/egg_open.glb</c> (the egg that is opened), the four body skins
/// <c>textures/machine_skin_0..3.png</c> and the six egg foils <c>textures/egg_foil_0..5.png</c>.
/// </summary>
public sealed class MachineMaker : IAssetMaker
{
    public string Name => "machine";

    public int Order => 40;

    public static string SkinPath(int i) => $"textures/machine_skin_{i}.png";

    public static string FoilPath(int i) => $"textures/egg_foil_{i}.png";

    /// <summary>Where the chocolate shell's cracks run and when each appears (see <see cref="ChocolateShell.CrackMap"/>).</summary>
    public const string CrackMapPath = "textures/egg_cracks.png";

    /// <summary>The paper band round the egg.</summary>
    public const string BandPath = "textures/egg_band.png";

    /// <summary>Every file this maker writes, relative to the assets folder.</summary>
    public static IReadOnlyList<string> Files =>
    [
        MachineModel.FilePath, EggOpeningModel.FilePath,
        .. Enumerable.Range(0, MachinePalette.Skins.Length).Select(SkinPath),
        .. Enumerable.Range(0, MachinePalette.Foils.Length).Select(FoilPath),
        CrackMapPath, BandPath,
    ];

    public void Make(string assetsRoot)
    {
        GlbWriter.WriteFile(Path.Combine(assetsRoot, MachineModel.FilePath), MachineModel.Build());
        GlbWriter.WriteFile(Path.Combine(assetsRoot, EggOpeningModel.FilePath), EggOpeningModel.Build());
        string textures = Path.Combine(assetsRoot, "textures");
        Directory.CreateDirectory(textures);
        for (int i = 0; i < MachinePalette.Skins.Length; i++)
        {
            File.WriteAllBytes(Path.Combine(assetsRoot, SkinPath(i)), MachineTextures.Skin(MachinePalette.Skins[i]).ToPng());
        }

        for (int i = 0; i < MachinePalette.Foils.Length; i++)
        {
            File.WriteAllBytes(Path.Combine(assetsRoot, FoilPath(i)), MachineTextures.Foil(MachinePalette.Foils[i], i).ToPng());
        }

        File.WriteAllBytes(Path.Combine(assetsRoot, CrackMapPath), ChocolateShell.CrackMap(1024, 512).ToPng());
        File.WriteAllBytes(Path.Combine(assetsRoot, BandPath), MachineTextures.Band(512, 48).ToPng());
    }
}
