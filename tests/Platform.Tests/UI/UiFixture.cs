using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.UI;

namespace Streetline.Platform.Tests.UI;

/// <summary>A headless engine with one canvas on a screen of a given size.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost();
        Engine.Device.ScreenWidth = width;
        Engine.Device.ScreenHeight = height;
        Canvas = UiFactory.CreateCanvas(Engine.ActiveScene);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public Canvas Canvas { get; }

    public Transform Root => Canvas.Transform;

    public Image Box(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var image = UiFactory.CreateImage(parent ?? Root, name, UiColor.White);
        UiFactory.Rect(image).Place(anchor, position, size);
        return image;
    }

    /// <summary>Moves the mouse to a screen point on the next frame and runs it.</summary>
    public void MoveTo(Vector2 screen)
    {
        Host.Script.Mouse(Engine.Time.FrameCount, screen);
        Host.Run(1);
    }

    public void Click(Vector2 screen)
    {
        Host.Script.Click(Engine.Time.FrameCount, screen);
        Host.Run(2);
    }

    public void Dispose() => Host.Dispose();
}
