namespace Squishbox.Forge.Toys;

/// <summary>The game's toys in unlock order: squishies (even indexes) and pop-its (odd) taking turns.</summary>
public static class ToyCatalog
{
    public static IReadOnlyList<Toy> All { get; } =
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
