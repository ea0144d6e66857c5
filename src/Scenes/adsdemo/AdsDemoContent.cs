using Streetline.Platform.Scenes;
using Streetline.Scenes.Uidemo;

namespace Streetline.Scenes.Adsdemo;

/// <summary>
/// A scene that walks through what the simulated ad network shows: the banner strip, then an interstitial, then a
/// rewarded video, over the interface demo as a backdrop.
/// </summary>
public static class AdsDemoContent
{
    public const string Name = "ads-demo";

    public static void Build(Scene scene)
    {
        UiDemoContent.Build(scene);
        scene.CreateObject("AdsDemo").AddComponent<AdsDemoDirector>();
    }
}
