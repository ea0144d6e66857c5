using Streetline.Game.Services;
using Streetline.Platform.Ads;
using Streetline.Platform.Hosting;

namespace Streetline.Game.Tests.Support;

/// <summary>An ads front on a headless host over a simulated network that initialises at once and loads in 0.5 s.</summary>
public sealed class AdsRig : IDisposable
{
    public AdsRig(int? consent = null)
    {
        Host = new HeadlessHost();
        if (consent is int value)
        {
            Host.Engine.Prefs.SetInt("consent", value);
        }
        Service = AdService.Install(Host.Engine, new AdSettings { InitializationDelay = TimeSpan.Zero, LoadSeconds = 0.5f });
        Ads = Host.Engine.CreateObject("Ads").AddComponent<AdsManager>();
        Host.Run(1);
    }

    public HeadlessHost Host { get; }

    public AdService Service { get; }

    public AdsManager Ads { get; }

    public int Payments { get; private set; }

    public void Pay() => Payments++;

    /// <summary>Waits for the worker thread, runs the follow-up frame, and lets the first loads complete.</summary>
    public void Initialise(bool waitForLoads = true)
    {
        WaitForWorker();
        Host.Run(1);
        if (waitForLoads)
        {
            Host.RunSeconds(0.6f);
        }
    }

    /// <summary>Blocks until the service's worker thread has finished initialising and reported it.</summary>
    public void WaitForWorker() => Assert.True(Service.Initialization!.Wait(TimeSpan.FromSeconds(10)));

    /// <summary>Lets an open interstitial reach its close button and closes it.</summary>
    public void CloseInterstitial()
    {
        Host.RunSeconds(3.1f);
        Assert.True(Service.OpenAd!.Close());
    }

    public void Dispose() => Host.Dispose();
}
