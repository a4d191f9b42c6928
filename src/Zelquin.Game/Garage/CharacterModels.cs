namespace Zelquin.Game.Garage;

using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;

/// <summary>
/// The eighteen characters a player collects in the garage: their names, the colour their debris takes, and the
/// one merged mesh each is drawn with. Character 0 is the ball the game starts with, tinted in the level's colour;
/// the others keep their own colours in their vertices under a white material.
/// </summary>
public static class CharacterModels
{
    public const int Count = 18;

    private static readonly Character[] Characters =
    [
        new("Ball", Color.White, 0.85f, CharacterShapes.Ball),
        new("Cube", Color.FromHex("#6366F1"), 0.55f, CharacterShapes.Cube),
        new("Pill", Color.FromHex("#F472B6"), 0.75f, CharacterShapes.Pill),
        new("Cone", Color.FromHex("#22C55E"), 0.4f, CharacterShapes.Cone),
        new("Star", Color.FromHex("#FFC21A"), 0.8f, CharacterShapes.Star),
        new("Ring", Color.FromHex("#14B8A6"), 0.6f, CharacterShapes.Ring),
        new("Gem", Color.FromHex("#67E8F9"), 0.95f, CharacterShapes.Gem),
        new("Drum", Color.FromHex("#2563EB"), 0.5f, CharacterShapes.Drum),
        new("Top", Color.FromHex("#C084FC"), 0.7f, CharacterShapes.Top),
        new("Rocket", Color.FromHex("#B4C6DC"), 0.7f, CharacterShapes.Rocket),
        new("Pebble", Color.FromHex("#B3A797"), 0.25f, CharacterShapes.Pebble),
        new("Mushroom", Color.FromHex("#EF4444"), 0.4f, CharacterShapes.Mushroom),
        new("Duck", Color.FromHex("#FDE047"), 0.6f, CharacterShapes.Duck),
        new("Robot", Color.FromHex("#64748B"), 0.75f, CharacterShapes.Robot),
        new("UFO", Color.FromHex("#8B5CF6"), 0.8f, CharacterShapes.Ufo),
        new("Snowman", Color.FromHex("#F8FAFC"), 0.15f, CharacterShapes.Snowman),
        new("King", Color.FromHex("#84CC16"), 0.8f, CharacterShapes.King),
        new("Pumpkin", Color.FromHex("#FF7A00"), 0.35f, CharacterShapes.Pumpkin),
    ];

    private static readonly Mesh?[] Meshes = new Mesh?[Count];
    private static readonly Lock MeshLock = new();

    /// <summary>
    /// The ball's five level colours, one per water theme in the order blue, teal, purple, green, orange: each
    /// bright and clear of its water and of the hazards' red-to-magenta family.
    /// </summary>
    public static Color[] LevelColors { get; } =
    [
        Color.FromHex("#FFC93C"),
        Color.FromHex("#FF7A3D"),
        Color.FromHex("#B8F23D"),
        Color.FromHex("#9B6BFF"),
        Color.FromHex("#3DC6FF"),
    ];

    /// <summary>The short name the garage shows under a character.</summary>
    public static string Name(int id) => Get(id).Name;

    /// <summary>
    /// The colour of a character's debris when it is destroyed, its body colour. The ball has none of its own (it
    /// is white here): its debris takes the level colour, which <see cref="DestroyColor(int, Color)"/> chooses.
    /// </summary>
    public static Color DestroyColor(int id) => Get(id).Body;

    /// <summary>The debris colour to use in a level whose ball is tinted <paramref name="levelColor"/>.</summary>
    public static Color DestroyColor(int id, Color levelColor) => id == 0 ? levelColor : DestroyColor(id);

    /// <summary>How shiny a character's material is: high for the ball, gem and jelly, low for stone and snow.</summary>
    public static float Glossiness(int id) => Get(id).Glossiness;

    /// <summary>
    /// The character's merged mesh, built the first time it is asked for and shared after that: callers must not
    /// change it (clone it first). Its bottom rests at y = −0.15, it is centred on x and z and faces +Z.
    /// </summary>
    public static Mesh BuildMesh(int id)
    {
        var character = Get(id);
        lock (MeshLock)
        {
            if (Meshes[id] is { } built)
            {
                return built;
            }

            var mesh = character.Build(character.Body);
            mesh.Name = ObjectName(id);
            Meshes[id] = mesh;
            return mesh;
        }
    }

    /// <summary>Called by the level and the garage to put a character under its holder, at the holder's pose.</summary>
    public static SceneObject CreateModel(World world, int id, Transform? parent) => CreateModel(world, id, parent, out _);

    /// <summary>
    /// Like <see cref="CreateModel(World, int, Transform?)"/>, also handing back the model's own material, which is
    /// how the level tints the ball (character 0) in its colour.
    /// </summary>
    public static SceneObject CreateModel(World world, int id, Transform? parent, out Material material)
    {
        ArgumentNullException.ThrowIfNull(world);
        var character = Get(id);
        var model = world.CreateObject(ObjectName(id), parent);
        model.AddComponent<MeshFilter>().Mesh = BuildMesh(id);
        var renderer = model.AddComponent<MeshRenderer>();
        material = new Material(Color.White) { Name = character.Name, Glossiness = character.Glossiness };
        renderer.Material = material;
        renderer.CastsShadowBlob = true;
        if (id == 0)
        {
            var face = world.CreateObject("Face", model.Transform);
            face.AddComponent<MeshFilter>().Mesh = BallFace.Value;
            face.AddComponent<MeshRenderer>().Material = new Material(Color.White) { Name = "Face", Glossiness = 0.6f };
        }

        return model;
    }

    private static readonly Lazy<Mesh> BallFace = new(CharacterShapes.BallFace);

    private static string ObjectName(int id) => $"Char{id:00} {Characters[id].Name}";

    private static Character Get(int id)
    {
        if ((uint)id >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(id), id, $"Characters are numbered 0 to {Count - 1}.");
        }

        return Characters[id];
    }

    private sealed record Character(string Name, Color Body, float Glossiness, Func<Color, Mesh> Build);
}
