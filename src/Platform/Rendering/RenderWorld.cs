using Streetline.Platform.Core;

namespace Streetline.Platform.Rendering;

/// <summary>
/// One engine's drawable world: every enabled camera, renderer, light and effect registers here while it is live,
/// with the environment (sky, fog, sun), the quality level and the static batches. Reached as
/// <see cref="Engine.Rendering"/>. Main thread only.
/// </summary>
public sealed class RenderWorld
{
    private readonly RenderRegistry<Renderer> _renderers = new();
    private readonly RenderRegistry<Light> _lights = new();
    private readonly RenderRegistry<Camera> _cameras = new();
    private readonly RenderRegistry<ParticleSystem> _particles = new();
    private readonly RenderRegistry<TextMesh> _texts = new();
    private readonly RenderRegistry<LensFlare> _flares = new();
    private readonly List<StaticBatch> _batches = [];

    internal RenderWorld(Engine engine)
    {
        Engine = engine;
        Environment = new RenderEnvironment(this);
    }

    public Engine Engine { get; }

    public RenderEnvironment Environment { get; }

    public QualitySettings Quality { get; } = new();

    /// <summary>Shadows and pools of light painted on the ground.</summary>
    public GroundDecals Decals { get; } = new();

    /// <summary>
    /// What can be seen from where, when the scene has worked it out: merged static geometry hidden from the
    /// camera's place is not drawn. Null draws everything in view; whoever sets it clears it when its scene goes.
    /// </summary>
    public VisibilityGrid? Visibility { get; set; }

    /// <summary>
    /// Whether merged static parts whose faces all look away from the camera are left out (on by default; off
    /// draws them for the renderer to cull face by face, as a measure of what leaving them out saves).
    /// </summary>
    public bool CullFacesAway { get; set; } = true;

    /// <summary>
    /// The camera the window shows: the enabled camera tagged "MainCamera" with the lowest depth, else the enabled
    /// camera with the lowest depth; null when there is none.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? tagged = null, any = null;
            foreach (var camera in _cameras.Items)
            {
                if (camera.CompareTag(Camera.MainCameraTag) && (tagged is null || camera.Depth < tagged.Depth))
                {
                    tagged = camera;
                }
                if (any is null || camera.Depth < any.Depth)
                {
                    any = camera;
                }
            }
            return tagged ?? any;
        }
    }

    /// <summary>Enabled cameras, in no particular order.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras.Items;

    /// <summary>Enabled mesh, skinned-mesh and line renderers, in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers.Items;

    public IReadOnlyList<Light> Lights => _lights.Items;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles.Items;

    public IReadOnlyList<TextMesh> TextMeshes => _texts.Items;

    public IReadOnlyList<LensFlare> LensFlares => _flares.Items;

    public IReadOnlyList<StaticBatch> StaticBatches => _batches;

    internal void Add(Renderer renderer) => _renderers.Add(renderer);

    internal void Remove(Renderer renderer) => _renderers.Remove(renderer);

    internal void Add(Light light) => _lights.Add(light);

    internal void Remove(Light light) => _lights.Remove(light);

    internal void Add(Camera camera) => _cameras.Add(camera);

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(ParticleSystem system) => _particles.Add(system);

    internal void Remove(ParticleSystem system) => _particles.Remove(system);

    internal void Add(TextMesh text) => _texts.Add(text);

    internal void Remove(TextMesh text) => _texts.Remove(text);

    internal void Add(LensFlare flare) => _flares.Add(flare);

    internal void Remove(LensFlare flare) => _flares.Remove(flare);

    internal void Add(StaticBatch batch) => _batches.Add(batch);

    /// <summary>Drops batches whose every member is gone (their scene was unloaded).</summary>
    internal void PruneBatches() => _batches.RemoveAll(b => b.IsEmpty);
}
