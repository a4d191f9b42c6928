namespace Zelquin.Engine;

/// <summary>
/// What a world has to draw: its live cameras, lights, mesh renderers, trails and particle systems, which the
/// components enter as they are enabled and leave as they are disabled. The renderer walks these lists each frame
/// instead of searching the scene; visibility checks read the cameras from here too.
/// </summary>
public sealed class RenderScene
{
    private readonly List<Camera> cameras = new();
    private readonly List<DirectionalLight> lights = new();
    private readonly List<MeshRenderer> meshRenderers = new();
    private readonly List<TrailRenderer> trails = new();
    private readonly List<ParticleSystem> particleSystems = new();
    private readonly List<SceneLighting> lightings = new();
    private readonly SceneLighting defaultLighting = new();
    private int seeds;

    private RenderScene()
    {
    }

    /// <summary>The render lists of a world, made on first use.</summary>
    public static RenderScene Of(World world) => world.Registry.GetOrAdd(static _ => new RenderScene());

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Enabled directional lights; the first one lights the scene.</summary>
    public IReadOnlyList<DirectionalLight> Lights => lights;

    /// <summary>Enabled mesh renderers on active objects.</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers;

    /// <summary>Enabled trails on active objects.</summary>
    public IReadOnlyList<TrailRenderer> Trails => trails;

    /// <summary>Enabled particle systems on active objects.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>The first enabled lighting settings of the scene, or the defaults when it has none.</summary>
    public SceneLighting Lighting => lightings.Count > 0 ? lightings[0] : defaultLighting;

    /// <summary>The first enabled directional light, or null (the renderer then lights from above).</summary>
    public DirectionalLight? MainLight => lights.Count > 0 ? lights[0] : null;

    internal void Add(Camera c) => cameras.Add(c);

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(DirectionalLight l) => lights.Add(l);

    internal void Remove(DirectionalLight l) => lights.Remove(l);

    internal void Add(MeshRenderer r) => meshRenderers.Add(r);

    internal void Remove(MeshRenderer r) => meshRenderers.Remove(r);

    internal void Add(TrailRenderer t) => trails.Add(t);

    internal void Remove(TrailRenderer t) => trails.Remove(t);

    internal void Add(ParticleSystem p) => particleSystems.Add(p);

    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);

    internal void Add(SceneLighting s) => lightings.Add(s);

    internal void Remove(SceneLighting s) => lightings.Remove(s);

    /// <summary>A seed for the next particle system, so systems made in the same order draw the same numbers.</summary>
    internal int NextSeed() => unchecked(0x5EED + 7919 * ++seeds);
}
