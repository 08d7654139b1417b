/*
 * Sorts short lists of draws with DrawOrder and reads back each item's Order, which equals its
 * place in the unsorted list. A separate theory checks which layers a camera's culling mask lets
 * through.
 */
using Squishbox.Desktop.Rendering;
using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Rendering;

/// <summary>The order draws are made in within the opaque and transparent passes, and what a culling mask hides.</summary>
public sealed class DrawOrderTests
{
    private static readonly Mesh AnyMesh = new();
    private static readonly Material AnyMaterial = new(new Shader("toy"));

    private static DrawItem Item(int layer, int order, float depth = 0) => new(AnyMesh, Mat4.identity, AnyMaterial, layer, order, depth);

    [Fact]
    public void Opaque_draws_go_by_layer_then_in_submission_order()
    {
        var items = new List<DrawItem> { Item(2, 0), Item(0, 1), Item(2, 2), Item(1, 3), Item(0, 4) };
        items.Sort(DrawOrder.Opaque);
        // List.Sort is not stable, so Order itself must settle equal layers: layer 0 gives 1 and
        // 4, layer 1 gives 3, layer 2 gives 0 and 2.
        Assert.Equal([1, 4, 3, 0, 2], items.Select(i => i.Order));
    }

    [Fact]
    public void Transparent_draws_go_by_layer_then_back_to_front()
    {
        var items = new List<DrawItem> { Item(1, 0, 1f), Item(0, 1, 2f), Item(1, 2, 9f), Item(0, 3, 5f), Item(1, 4, 1f) };
        items.Sort(DrawOrder.Transparent);
        // In layer 0 depth 5 precedes depth 2; in layer 1 depth 9 comes first, and the tie at
        // depth 1 falls back to Order, 0 before 4.
        Assert.Equal([3, 1, 2, 0, 4], items.Select(i => i.Order));
    }

    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(-1, 31, true)]
    [InlineData(1 << 5, 5, true)]
    [InlineData(1 << 5, 4, false)]
    [InlineData(~(1 << 8), 8, false)]
    [InlineData(0, 40, true)]
    public void A_culling_mask_shows_the_layers_whose_bits_it_has(int mask, int layer, bool shown) =>
        Assert.Equal(shown, Camera.ShowsLayer(mask, layer));
}
