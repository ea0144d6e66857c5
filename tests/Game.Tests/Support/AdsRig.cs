using Streetline.Game.Services;
using Streetline.Platform.Ads;
using Streetline.Platform.Hosting;

namespace Streetline.Game.Tests.Support;

/// <summary>An ads front on a headless host over a simulated network that reports its initialisation on the next frame and loads in 0.5 s.</summary>
public sealed class AdsRig : IDisposable
{
    public AdsRig(int? consent = null)
    {
        Host = new HeadlessHost();
        if (consent is int value)
        {
            Host.Engine.Prefs.SetInt("consent", value);
        }
        Service = AdService.Install(Host.Engine, new AdSettings { InitializationSeconds = 0f, LoadSeconds = 0.5f });
        Ads = Host.Engine.CreateObject("Ads").AddComponent<AdsManager>();
        Host.Run(1);
    }

    public HeadlessHost Host { get; }

    public AdService Service { get; }

    public AdsManager Ads { get; }

    public int Payments { get; private set; }

    public void Pay() => Payments++;

    /// <summary>Runs the frame the worker reports in and the follow-up frame, then lets the first loads complete.</summary>
    public void Initialise(bool waitForLoads = true)
    {
        Host.Run(2);
        if (waitForLoads)
        {
            Host.RunSeconds(0.6f);
        }
    }

    /// <summary>Lets an open interstitial reach its close button and closes it.</summary>
    public void CloseInterstitial()
    {
        Host.RunSeconds(3.1f);
        Assert.True(Service.OpenAd!.Close());
    }

    public void Dispose() => Host.Dispose();
}
