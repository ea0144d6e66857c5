namespace Streetline.Platform.Ads;

/// <summary>
/// An ad that covers the whole screen while open: an interstitial or a rewarded video. A loaded ad shows once;
/// only one full-screen ad is open at a time. Open time is counted in real seconds, so a paused game does not
/// stop it.
/// </summary>
public abstract class FullScreenAd : Ad
{
    private protected FullScreenAd(AdService service, AdFormat format, string unitId)
        : base(service, format, unitId)
    {
    }

    public event Action<AdError>? FailedToShow;

    public bool IsOpen { get; private set; }

    /// <summary>Real seconds since the ad opened; 0 when it is not open.</summary>
    public float ElapsedSeconds { get; private set; }

    /// <summary>True once the player may close the ad.</summary>
    public abstract bool CanClose { get; }

    /// <summary>Opens the ad when it is loaded and no other ad is open; otherwise reports a failed show.</summary>
    public void Show()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (!IsLoaded)
        {
            FailedToShow?.Invoke(new AdError(AdError.NotReady, "The ad is not loaded."));
            return;
        }
        if (Service.OpenAd is not null)
        {
            FailedToShow?.Invoke(new AdError(AdError.AlreadyShowing, "Another ad is showing."));
            return;
        }
        State = AdLoadState.Shown;
        IsOpen = true;
        ElapsedSeconds = 0f;
        Service.SetOpen(this);
        OnOpened();
        RaiseOpening();
    }

    /// <summary>Closes the ad when it may be closed. Returns whether it closed.</summary>
    public bool Close()
    {
        if (!IsOpen || !CanClose)
        {
            return false;
        }
        Shut();
        RaiseClosed();
        return true;
    }

    internal void Advance(float seconds)
    {
        if (!IsOpen)
        {
            return;
        }
        ElapsedSeconds += seconds;
        OnAdvanced();
    }

    /// <summary>Closes without notifications, when the ad is destroyed while open.</summary>
    internal void Shut()
    {
        IsOpen = false;
        ElapsedSeconds = 0f;
        Service.ClearOpen(this);
    }

    private protected virtual void OnOpened()
    {
    }

    private protected virtual void OnAdvanced()
    {
    }
}
