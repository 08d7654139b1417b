namespace Squishbox.Forge.Toys;

/// <summary>
/// The game's toys in unlock order: squishies (even indexes) and pop-its (odd) taking turns, then the squishies added
/// from other tools' models (<see cref="AddedToys"/>).
/// </summary>
public static class ToyCatalog
{
    public static IReadOnlyList<Toy> All => [.. Made, .. AddedToys.Toys(Made.Count)];

    /// <summary>The toys made from code.</summary>
    public static IReadOnlyList<Toy> Made { get; } =
    [
        new CatToy(),
        new HeartPopIt(),
        new StrawberryToy(),
        new StarPopIt(),
        new BunToy(),
        new CirclePopIt(),
        new StarToy(),
        new RainbowPopIt(),
        new BunnyToy(),
        new OctopusPopIt(),
        new FrogToy(),
        new ButterflyPopIt(),
        new WhaleToy(),
        new IceCreamPopIt(),
        new CloudToy(),
        new DinosaurPopIt(),
    ];

    /// <summary>The manifest of the toys, relative to the assets folder.</summary>
    public const string ManifestPath = "models/toys.json";
}
