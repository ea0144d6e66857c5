using System.Collections;
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Rendering;
using Streetline.Platform.Routines;
using Streetline.Platform.Scenes;

namespace Streetline.Scenes.City;

/// <summary>
/// Works out, once the city is built, what can be seen from every street (see <see cref="VisibilityGrid"/>): the
/// buildings' walls are the occluders and every drawn model counts for its height. The work runs on worker
/// threads from the end of the city's first frame; until it is done the city draws everything in view. Leaving the
/// scene takes the grid away. A headless engine draws nothing, so there it is not worked out.
/// </summary>
public sealed class CityVisibility : Component
{
    /// <summary>Highest camera the grid holds for, metres above the streets: the chase camera rides at about 2.3 m.</summary>
    public const float MaxEyeHeight = 6f;

    /// <summary>Longest sight line worked out, metres: beyond the farthest draw distance.</summary>
    public const float MaxDistance = 700f;

    private Task<VisibilityGrid>? _work;
    private readonly CancellationTokenSource _cancel = new();
    private VisibilityGrid? _grid;

    /// <summary>The grid once it is worked out.</summary>
    public VisibilityGrid? Grid => _grid;

    /// <summary>Adds the component to the city; call once every building and road is in the scene.</summary>
    public static CityVisibility Add(Scene scene) => scene.CreateObject("City Visibility").AddComponent<CityVisibility>();

    protected override void Start()
    {
        // Only drawing reads the grid: a headless run that nothing draws has nothing to cull and spares the workers
        // the work. A headless engine with a renderer (the frame benchmarks) draws, so it culls as a window does.
        if (Engine is { Headless: true, Renderer: NullRenderer })
        {
            return;
        }
        var builder = Collect(SceneObject.Scene!);
        StartRoutine(BuildAfterFirstFrame(builder));
    }

    // The first frame has one-off work of its own (the colliders, the merged batches): the workers start once it
    // is drawn, so as not to hold it up.
    private IEnumerator BuildAfterFirstFrame(VisibilityGridBuilder builder)
    {
        yield return WaitForEndOfFrame.Instance;
        var token = _cancel.Token;
        if (!token.IsCancellationRequested)
        {
            _work = Task.Run(() => builder.Build(token), token);
        }
    }

    protected override void Update()
    {
        if (_grid is null && _work is { IsCompleted: true } work)
        {
            _work = null;
            if (work.IsCompletedSuccessfully)
            {
                _grid = work.Result;
                Engine.Rendering.Visibility = _grid;
            }
            else if (work.Exception is { } e)
            {
                Engine.Log.Error("The city's visibility could not be worked out; everything in view is drawn", e);
            }
        }
    }

    protected override void OnDestroy()
    {
        _cancel.Cancel();
        if (_grid is not null && ReferenceEquals(Engine.Rendering.Visibility, _grid))
        {
            Engine.Rendering.Visibility = null;
        }
    }

    /// <summary>What the grid is worked out from: occluders, drawn models and the streets where the camera goes.</summary>
    public static VisibilityGridBuilder Collect(Scene scene)
    {
        float extent = CityLayout.RingExtent + 60f;
        var builder = new VisibilityGridBuilder(new Bounds2D(-extent, -extent, extent, extent), MaxEyeHeight, MaxDistance);
        foreach (var o in scene.AllObjects(includeInactive: false))
        {
            if (o.GetComponent<MeshRenderer>() is { IsActiveAndEnabled: true } renderer && renderer.CurrentMesh is { VertexCount: > 0 })
            {
                builder.AddContent(renderer.Bounds);
            }
            if (o.GetComponent<OccluderBox>() is { } occluder && occluder.TryGetWorldBox(out var box))
            {
                builder.AddOccluder(box);
            }
        }
        foreach (var road in CityLayout.Roads)
        {
            for (int k = 0; k < road.Centre.Count; k += 4)
            {
                foreach (float across in (ReadOnlySpan<float>)[-1f, 0f, 1f])
                {
                    builder.AddViewpoint(road.Centre[k] + road.Right[k] * (across * CityLayout.RoadHalfWidth));
                }
            }
        }
        for (int i = 0; i < CityLayout.Lines; i++)
        {
            for (int j = 0; j < CityLayout.Lines; j++)
            {
                builder.AddViewpoint(new Vector3(CityLayout.Line(i), 0f, CityLayout.Line(j)));
            }
        }
        return builder;
    }
}
