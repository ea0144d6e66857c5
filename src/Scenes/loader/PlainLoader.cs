using System.Numerics;
using Streetline.Platform.Scenes;
using Streetline.Platform.UI;
using Streetline.Scenes.Common;

namespace Streetline.Scenes.Loader;

/// <summary>
/// Scene 0 until the full scene flow exists: the game's title over a progress bar while the next scene builds.
/// The garage is not built yet, so the loader takes the player straight to the city.
/// </summary>
public static class PlainLoader
{
    /// <summary>The scene the loader goes on to.</summary>
    public const int NextScene = 2;

    public static ISceneBuilder Builder => new DelegateSceneBuilder(Build);

    public static void Build(Scene scene)
    {
        ServiceFronts.Add(scene);
        var theme = UiTheme.Default;
        var canvas = UiFactory.CreateCanvas(scene, "LoaderCanvas");
        var backdrop = UiFactory.CreateImage(canvas.Transform, "Backdrop", new UiColor(0.05f, 0.07f, 0.11f));
        UiFactory.Rect(backdrop).Stretch();
        var title = UiFactory.CreateText(canvas.Transform, "Title", "STREETLINE", 150f, TextAlignment.MiddleCenter, theme.Text, bold: true);
        UiFactory.Rect(title).Stretch(0f, 560f, 0f, 260f);
        var tagline = UiFactory.CreateText(canvas.Transform, "Tagline", "Race the city.", 44f, TextAlignment.MiddleCenter, theme.Highlight);
        UiFactory.Rect(tagline).Stretch(0f, 470f, 0f, 540f);
        var bar = UiFactory.CreateFillBar(canvas.Transform, "Progress", new Vector2(900f, 26f), 0f, theme.Accent);
        UiFactory.Rect(bar.Transform.Parent!.SceneObject.GetComponent<Image>()!).AnchoredPosition = new Vector2(0f, -220f);
        var status = UiFactory.CreateText(canvas.Transform, "Status", "LOADING", 32f, TextAlignment.MiddleCenter, theme.MutedText, bold: true);
        UiFactory.Rect(status).Stretch(0f, 200f, 0f, 820f);
        var loader = canvas.SceneObject.AddComponent<PlainLoaderScreen>();
        loader.Bar = bar;
        loader.NextScene = NextScene;
    }
}
