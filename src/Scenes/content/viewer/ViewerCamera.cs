using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;

namespace Streetline.Scenes.Content.Viewer;

/// <summary>
/// Tours the model viewer: each stop is held for <see cref="FramesPerStop"/> frames while the camera swings slowly
/// round it. Counted in frames, not seconds, so screenshots taken every <see cref="FramesPerStop"/> frames each
/// show one stop whatever the frame rate.
/// </summary>
public sealed class ViewerCamera : Component
{
    public List<ViewerStop> Stops = [];

    public int FramesPerStop = 30;

    /// <summary>Degrees the camera swings round a stop per frame.</summary>
    public float SwingPerFrame = 0.6f;

    private int _frame;

    protected override void LateUpdate()
    {
        if (Stops.Count == 0)
        {
            return;
        }
        _frame++;
        // Half a stop ahead, so a screenshot at a multiple of FramesPerStop lands mid-stop.
        int shifted = _frame + FramesPerStop / 2;
        var stop = Stops[shifted / FramesPerStop % Stops.Count];
        float swing = (shifted % FramesPerStop - FramesPerStop * 0.5f) * SwingPerFrame;
        float yaw = (stop.Yaw + swing) * MathF.PI / 180f;
        var offset = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * stop.Distance + new Vector3(0f, stop.Height, 0f);
        Transform.Position = stop.Target + offset;
        Transform.LookAt(stop.Target);
    }
}
