using Squishbox.Platform;

namespace Squishbox.Forge.Scenes.Game;

/// <summary>
/// Builds the scene objects of one toy, shared by the main scene and the gallery play scene: a squishy as a mesh
/// with a collider (its low-poly collision mesh) tagged "Squishy"; a pop-it as its board hierarchy with a bubble per node (box collider tagged
/// "Pop", skinned mesh, blend-shape animator reporting to the board; its own pop sounds when it has some). Every toy
/// starts inactive.
/// </summary>
/// <remarks>
/// A squishy carries its squeeze input: the squeezer (its vertex cache from the manifest, the scene's camera, decal
/// drawer and squeeze sounds, the squeeze settings the toy catalogue chose for it) and the touch router that drives
/// it. The settings are in the model's own units, so they fit the toy whatever scale it is drawn at.
/// </remarks>
public static class ToyObjects
{
    /// <summary>
    /// How big a toy model is drawn in the main scene (the models are about two units across): the opened egg shows
    /// the toy 0.04 in front of the play camera, where a 60° view is about 0.026 wide.
    /// </summary>
    public const float ToyScale = 0.0105f;

    /// <summary>The pop-it's resting tilt, its first side towards the camera.</summary>
    public static readonly Vec3 RestingEuler = new(22, 0, 0);

    public static ObjectSpec Build(ToyEntry toy, string boardComponent, SqueezeInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(toy);
        var root = new ObjectSpec($"Toy{toy.Index}").Inactive();
        root.Scale = new Vec3(ToyScale, ToyScale, ToyScale);
        if (!toy.IsPopIt)
        {
            var mesh = new Asset($"{toy.File}#{toy.MeshNode}");
            // The router comes before the squeezer, so the frame that reads a touch already runs its press.
            (string, object?)[] squeezer =
            [
                ("camera", new Ref(input.Camera, "Camera")),
                ("meshFilter", new Ref(root, "MeshFilter")),
                ("verticesCache", new Asset(toy.Cache ?? throw new InvalidDataException($"toy {toy.Index} is squishy but names no vertex cache"))),
                ("decalDrawer", new Ref(input.DecalDrawer, "DecalDrawer")),
                ("soundTemplates", input.TemplatesFor(toy).Select(t => new Ref(t, "AudioSource")).ToList()),
                .. toy.Squeeze.Select(s => (s.Key, (object?)s.Value)),
            ];
            root.Tagged("Squishy")
                .With("MeshFilter", ("sharedMesh", mesh))
                .With("MeshRenderer", ("sharedMaterial", new MaterialSpec("toy", MainTexture: mesh)))
                .With("MeshCollider", ("sharedMesh", new Asset($"{toy.CollisionFile ?? throw new InvalidDataException($"toy {toy.Index} is squishy but names no collision file")}#{Squishbox.Forge.Toys.SquishyToy.CollisionMeshName}")))
                .With("TouchController", ("squeezer", new Ref(root, "SqueezerOpt")))
                .With("SqueezerOpt", squeezer);
            return root;
        }

        ToyNode board = toy.Board!;
        ObjectSpec model = root.Child(board.Name).Turned(RestingEuler.x, RestingEuler.y, RestingEuler.z);
        var sides = new List<List<ObjectSpec>> { new(), new() };
        foreach (ToyNode child in board.Children)
        {
            ObjectSpec o = Place(model.Child(child.Name), child);
            if (child.Children.Count == 0)
            {
                // The frame: one mesh coloured by its parts.
                o.With("MeshFilter", ("sharedMesh", new Asset($"{toy.File}#{child.Name}")))
                 .With("MeshRenderer", ("sharedMaterial", new MaterialSpec("toy", Color: "#FFFFFF")));
                continue;
            }

            int side = toy.Sides[0].Contains(child.Children[0].Name) ? 0 : 1;
            foreach (ToyNode bubble in child.Children)
            {
                ObjectSpec b = Place(o.Child(bubble.Name), bubble).Tagged("Pop")
                    .With("BoxCollider", ("size", bubble.BoundsSize), ("center", bubble.BoundsCentre))
                    .With("SkinnedMeshRenderer", ("sharedMesh", new Asset($"{toy.File}#{bubble.Name}")), ("sharedMaterial", new MaterialSpec("toy", Color: "#FFFFFF")))
                    .With("BlendShapeManager", ("blendInComValue", 100f), ("blendInSpeed", 0.12f), ("ease", "OutBack"),
                        ("nextGameObj", root), ("OnBlendInnCompleted", "IncrementCounter"));
                sides[side].Add(b);
            }
        }

        root.With(boardComponent, ("firstSide", sides[0]), ("secondSide", sides[1]), ("totalBubbleCount", sides[0].Count), ("Model", model));
        if (toy.Sounds.Count > 0)
        {
            root.With("PopSounds", ("popit", toy.Sounds.Select(s => new Asset(s)).ToList()));
        }

        return root;
    }

    /// <summary>
    /// The squishy a player's own toy is played on: a squishy as <see cref="Build"/> makes one, wired the same way, but
    /// without mesh, texture, collision mesh, cache or settings, which the game gives it from the imported toy.
    /// </summary>
    public static ObjectSpec PlayerToyTemplate(SqueezeInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var root = new ObjectSpec("PlayerToy").Inactive();
        return root.Tagged("Squishy")
            .With("MeshFilter")
            .With("MeshRenderer", ("sharedMaterial", new MaterialSpec("toy", Color: "#FFFFFF")))
            .With("MeshCollider")
            .With("TouchController", ("squeezer", new Ref(root, "SqueezerOpt")))
            .With("SqueezerOpt",
                ("camera", new Ref(input.Camera, "Camera")),
                ("meshFilter", new Ref(root, "MeshFilter")),
                ("decalDrawer", new Ref(input.DecalDrawer, "DecalDrawer")),
                ("soundTemplates", ServicesPart.SharedSqueezeSounds(input.SoundTemplates).Select(t => new Ref(t, "AudioSource")).ToList()));
    }

    private static ObjectSpec Place(ObjectSpec o, ToyNode n)
    {
        o.Position = n.Position;
        o.Euler = n.Euler;
        o.Scale = n.Scale;
        return o;
    }
}

/// <summary>
/// What a squishy's squeeze input points at in its scene: the main camera, the decal drawer, and the object holding
/// the squeeze sound templates (the shared set, and each toy's own beside it).
/// </summary>
public sealed record SqueezeInput(ObjectSpec Camera, ObjectSpec DecalDrawer, ObjectSpec SoundTemplates)
{
    /// <summary>The templates <paramref name="toy"/> squeezes with: its own sounds when it has some, else the shared set.</summary>
    public IReadOnlyList<ObjectSpec> TemplatesFor(ToyEntry toy)
    {
        ArgumentNullException.ThrowIfNull(toy);
        return toy.Sounds.Count > 0 ? ServicesPart.SqueezeSoundTemplates(SoundTemplates, toy.Sounds) : ServicesPart.SharedSqueezeSounds(SoundTemplates);
    }
}
