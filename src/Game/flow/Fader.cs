using System.Collections;
using Streetline.Platform.Core;
using Streetline.Platform.Routines;
using Streetline.Platform.UI;

namespace Streetline.Game.Flow;

/// <summary>
/// Fades a full-screen image to black and loads a scene by name: <see cref="LoadLevel"/> on the component, or
/// <see cref="FadeToLevel"/> from anywhere. The image shows only while its alpha is above 0.
/// </summary>
public sealed class Fader : Component
{
    /// <summary>Alpha change per frame.</summary>
    public const float Step = 0.02f;

    /// <summary>Seconds of real time between the start of the fade and the load.</summary>
    public const float LoadDelay = 1f;

    /// <summary>The full-screen image whose alpha is the fade.</summary>
    public Image? FadingCanvas;

    [NonSerialized] private bool fading;

    /// <summary>Fades out and loads the scene named <paramref name="lvl"/>.</summary>
    public void LoadLevel(string lvl) => StartRoutine(FadeAndLoad(lvl));

    /// <summary>Finds the running scene's fader and fades out and loads <paramref name="lvl"/> with it; false when there is none.</summary>
    public static bool FadeToLevel(string lvl)
    {
        if (Engine.Current?.FindObjectOfType<Fader>() is not { } fader)
        {
            return false;
        }
        fader.LoadLevel(lvl);
        return true;
    }

    protected override void Start()
    {
        if (FadingCanvas is not null)
        {
            FadingCanvas.Enabled = true;
        }
        fading = false;
    }

    protected override void Update()
    {
        if (FadingCanvas is not { } image)
        {
            return;
        }
        float alpha = image.Color.A;
        if (fading && alpha < 1f)
        {
            alpha = Math.Min(1f, alpha + Step);
        }
        else if (!fading && alpha > 0f)
        {
            alpha = Math.Max(0f, alpha - Step);
        }
        image.Color = image.Color.WithAlpha(alpha);
        bool shown = alpha > 0f && alpha <= 1f;
        if (image.SceneObject != SceneObject && image.SceneObject.ActiveSelf != shown)
        {
            image.SceneObject.SetActive(shown);
        }
    }

    private IEnumerator FadeAndLoad(string lvl)
    {
        fading = true;
        if (FadingCanvas is not null && FadingCanvas.SceneObject != SceneObject)
        {
            FadingCanvas.SceneObject.SetActive(true);
        }
        yield return new WaitForSecondsRealtime(LoadDelay);
        if (!Engine.Scenes.Has(lvl))
        {
            Engine.Log.Warning($"There is no scene '{lvl}' to fade to.");
            fading = false;
            yield break;
        }
        Engine.Scenes.LoadScene(lvl);
    }
}
