/*
 * Lays out the loading screen and wires it to a LoaderHandler; nothing here loads a scene or moves
 * the bar. Build runs straight through without steps, creating the canvas and its widgets, then
 * giving the handler the three it needs: fill bar, percentage and status text. The values set here
 * are what shows until those widgets are next written to.
 */
using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Platform.Scenes;
using Streetline.Platform.UI;

namespace Streetline.Scenes.Loader;

/// <summary>
/// Scene 0: the game's title over a progress bar and a percentage while the scene named by "NextScene" builds
/// behind it (<see cref="LoaderHandler"/>).
/// </summary>
public static class LoaderScene
{
    public const string Name = "Loader";

    public static ISceneBuilder Builder => new DelegateSceneBuilder(Build);

    public static void Build(Scene scene)
    {
        var theme = UiTheme.Default;
        var canvas = UiFactory.CreateCanvas(scene, "LoaderCanvas");
        // Colour varies by row alone, so 4 columns are enough; dividing by 63, the last row's
        // index, makes the blend run from exactly 0 to 1.
        var sky = UiTexture.Generate(4, 64, (_, y) => UiColor.Lerp(new UiColor(0.03f, 0.04f, 0.07f), new UiColor(0.09f, 0.12f, 0.2f), y / 63f), "Loader backdrop");
        UiFactory.Rect(UiFactory.CreateImage(canvas.Transform, "Backdrop", UiColor.White, sky)).Stretch();
        var title = UiFactory.CreateText(canvas.Transform, "Title", "STREETLINE", 150f, TextAlignment.MiddleCenter, theme.Text, bold: true);
        UiFactory.Rect(title).Stretch(0f, 560f, 0f, 260f);
        title.ShadowColor = theme.Shadow;
        title.ShadowOffset = new Vector2(5f, -5f);
        var tagline = UiFactory.CreateText(canvas.Transform, "Tagline", "Race the city.", 44f, TextAlignment.MiddleCenter, theme.Highlight);
        UiFactory.Rect(tagline).Stretch(0f, 470f, 0f, 540f);
        var bar = UiFactory.CreateFillBar(canvas.Transform, "Progress", new Vector2(900f, 26f), 0f, theme.Accent);
        // The returned image is the fill, so its parent is moved to carry the whole bar; a parent
        // without an Image would fail here.
        UiFactory.Rect(bar.Transform.Parent!.SceneObject.GetComponent<Image>()!).AnchoredPosition = new Vector2(0f, -220f);
        bar.CornerRadius = 13f;
        var percent = UiFactory.CreateText(canvas.Transform, "Percent", "0%", 40f, TextAlignment.MiddleCenter, theme.Text, bold: true);
        UiFactory.Rect(percent).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -290f), new Vector2(400f, 60f));
        var status = UiFactory.CreateText(canvas.Transform, "Status", "LOADING", 32f, TextAlignment.MiddleCenter, theme.MutedText, bold: true);
        UiFactory.Rect(status).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -160f), new Vector2(900f, 50f));
        // The references are assigned after AddComponent returns, so the handler cannot count on
        // them while it is being added.
        var loader = canvas.SceneObject.AddComponent<LoaderHandler>();
        loader.loadingBar = bar;
        loader.Percent = percent;
        loader.Status = status;
    }
}
