namespace Zelquin.Engine.Rendering;

using Zelquin.Engine.Core;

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

    private RenderScene(World world) => world.SceneLoaded += _ => Reserve(world.AllComponents);

    /// <summary>The render lists of a world, made on first use.</summary>
    public static RenderScene Of(World world) => world.Registry.GetOrAdd(static w => new RenderScene(w));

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

    /// <summary>Makes room in each list for every component of its kind that the world holds, switched on or not, so
    /// that an effect or object switched on during play joins its list without the list growing.</summary>
    private void Reserve(IReadOnlyList<Component> all)
    {
        int cameraCount = 0, lightCount = 0, meshCount = 0, trailCount = 0, particleCount = 0, lightingCount = 0;
        for (var i = 0; i < all.Count; i++)
        {
            switch (all[i])
            {
                case MeshRenderer:
                    meshCount++;
                    break;
                case ParticleSystem:
                    particleCount++;
                    break;
                case TrailRenderer:
                    trailCount++;
                    break;
                case Camera:
                    cameraCount++;
                    break;
                case DirectionalLight:
                    lightCount++;
                    break;
                case SceneLighting:
                    lightingCount++;
                    break;
            }
        }

        cameras.EnsureCapacity(cameraCount);
        lights.EnsureCapacity(lightCount);
        meshRenderers.EnsureCapacity(meshCount);
        trails.EnsureCapacity(trailCount);
        particleSystems.EnsureCapacity(particleCount);
        lightings.EnsureCapacity(lightingCount);
    }

    /// <summary>A seed for the next particle system, so systems made in the same order draw the same numbers.</summary>
    internal int NextSeed() => unchecked(0x5EED + 7919 * ++seeds);
}
