namespace Streetline.Platform.Ads;

/// <summary>
/// An ad object of the simulated network: created for an ad unit, loaded with a request, then shown. Notifications
/// are raised on the main thread, during the frame loop or inside the call that causes them. Main thread only.
/// </summary>
public abstract class Ad
{
    private int _loadToken;

    private protected Ad(AdService service, AdFormat format, string unitId)
    {
        Service = service;
        Format = format;
        UnitId = unitId ?? string.Empty;
    }

    public event Action? Loaded;

    public event Action<AdError>? FailedToLoad;

    public event Action? Opening;

    public event Action? Closed;

    public AdFormat Format { get; }

    public string UnitId { get; }

    public AdLoadState State { get; private protected set; }

    public bool IsLoaded => State == AdLoadState.Loaded && !IsDestroyed;

    public bool IsDestroyed { get; private set; }

    /// <summary>The request of the last load.</summary>
    public AdRequest? Request { get; private set; }

    /// <summary>What the loaded ad shows; null until a load succeeds.</summary>
    public AdCreative? Creative { get; private set; }

    public AdError? LastError { get; private set; }

    internal AdService Service { get; }

    /// <summary>Starts loading; the loaded or failed notification follows after the network's load time.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            return;
        }
        Request = request;
        State = AdLoadState.Loading;
        Service.BeginLoad(this, request, ++_loadToken);
    }

    /// <summary>Removes the ad; it raises nothing afterwards. Asking twice is harmless.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        Service.Forget(this);
    }

    internal void CompleteLoad(int token, AdCreative? creative, AdError? error)
    {
        if (IsDestroyed || token != _loadToken)
        {
            return;
        }
        if (error is null)
        {
            Creative = creative;
            LastError = null;
            State = AdLoadState.Loaded;
            Loaded?.Invoke();
        }
        else
        {
            LastError = error;
            State = AdLoadState.Failed;
            FailedToLoad?.Invoke(error);
        }
    }

    private protected void RaiseOpening() => Opening?.Invoke();

    private protected void RaiseClosed() => Closed?.Invoke();
}
