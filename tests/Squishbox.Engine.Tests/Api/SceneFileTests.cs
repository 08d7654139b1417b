/*
 * Loads JSON fixture scenes through a GameHost and looks at the world that results. The good scene
 * is checked value by value, from transforms to references and assets. The bad ones must throw a
 * SceneLoadException that names the fault and must leave the world as it was. Journal holds the
 * lines that the probe components write, which shows what ran during a load without any hook in
 * the loader.
 */
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Api;

public class SceneFileTests
{
    [Fact]
    public void ASceneWithReferencesAndAssetsLoads()
    {
        using var host = Fixtures.Host();
        host.LoadFirstSceneFile(Fixtures.File("references.json"));

        SceneObject holder = host.World.FindByPath("/Holder")!;
        SceneObject later = host.World.FindByPath("/Later")!;
        SceneObject inner = host.World.FindByPath("/Later/Inner")!;
        RefHolder r = holder.GetComponent<RefHolder>()!;

        Assert.Equal(("Respawn", 3), (holder.tag, holder.layer));
        Assert.True(holder.transform.localPosition == new Vec3(1, 2, 3));
        Assert.True(holder.transform.localScale == new Vec3(2, 2, 2));
        // Turning forward onto right takes a quarter turn about the vertical axis, so this checks
        // the direction of the rotation and not just its angle.
        Assert.True(holder.transform.rotation * Vec3.forward == Vec3.right);
        Assert.Equal((2.5f, 7, "hello"), (r.speed, r.count, r.label));
        Assert.True(r.offset == new Vec3(1, 0, -1));
        Assert.Equal(1f, r.tint.r, 3);
        Assert.Equal(0.502f, r.tint.g, 2);
        Assert.Same(inner, r.target);         // a reference to an object defined further down
        Assert.Same(holder.transform, r.targetTransform);
        Assert.Same(later.GetComponent<LifecycleProbe>(), r.probe);
        // Order counts: the list must follow the file and hold the very objects found by path
        // above.
        Assert.Equal([later, inner], r.others);
        Assert.Equal([1, 2, 3], r.numbers);
        Assert.Equal(0.25f, r.clip!.length, 3);
        Assert.Equal((2, 2), (r.picture!.width, r.picture.height));
        // No frame has run yet, so these are the calls that loading itself makes, in order.
        Assert.Equal(["Create", "Enable"], Journal.Of("later"));
    }

    [Theory]
    [InlineData("unknown-type.json", "/Root/Faulty", "type", "NoSuchComponent")]
    [InlineData("unknown-field.json", "/Root/Faulty", "noSuchField", "unknown field")]
    [InlineData("bad-reference.json", "/Root/Faulty", "target", "/Root/Nowhere")]
    [InlineData("missing-asset.json", "/Root/Faulty", "clip", "sounds/missing.wav")]
    [InlineData("malformed.json", null, null, "malformed JSON")]
    public void EachKindOfErrorIsRefusedByNameAndNothingHalfLoads(string file, string? path, string? field, string detail)
    {
        using var host = Fixtures.Host();
        // Made before the load, so the checks below can tell an undone load from one that also
        // clears what was already there.
        var survivor = new SceneObject("Survivor");
        string full = Fixtures.File("bad/" + file);

        SceneLoadException e = Assert.Throws<SceneLoadException>(() => host.LoadFirstSceneFile(full));

        Assert.Contains(full, e.Message, StringComparison.Ordinal);
        Assert.Contains(detail, e.Message, StringComparison.Ordinal);
        // Malformed JSON never yields an object or field to name, so its row passes null for both.
        if (path != null)
        {
            Assert.Contains(path, e.Message, StringComparison.Ordinal);
            // The quotes matter: a bare word such as type could turn up elsewhere in the message
            // and pass by chance.
            Assert.Contains($"\"{field}\"", e.Message, StringComparison.Ordinal);
        }

        Assert.Equal([survivor], host.World.Objects);
        Assert.Empty(Journal.Lines);
        // A frame is run in case the failed load left work queued; a leftover probe would write to
        // the journal only now.
        host.RunFrame(0.02f);
        Assert.Empty(Journal.Lines);
    }

    [Fact]
    public void ScenesLoadByBuildIndexFromTheScenesFolder()
    {
        using var host = Fixtures.Host();
        host.LoadFirstScene(1);
        Assert.NotNull(host.World.FindByPath("/B"));
        // An index without a scene must fail with the same exception type as a faulty file, so a
        // caller needs one catch for both.
        Assert.Throws<SceneLoadException>(() => host.Loader.LoadBuildIndex(host.World, 9));
    }
}
