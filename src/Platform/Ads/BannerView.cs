namespace Streetline.Platform.Ads;

/// <summary>
/// A banner strip at the top or bottom of the screen. It is on screen while shown and loaded; showing it before
/// the load completes puts it on screen when the load does.
/// </summary>
public sealed class BannerView : Ad
{
    internal BannerView(AdService service, string unitId, AdSize size, AdPosition position)
        : base(service, AdFormat.Banner, unitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>Show was asked for and Hide was not asked since.</summary>
    public bool IsShown { get; private set; }

    /// <summary>What a drawing layer draws: shown, loaded and not destroyed.</summary>
    public bool IsOnScreen => IsShown && IsLoaded;

    public void Show()
    {
        if (!IsDestroyed)
        {
            IsShown = true;
        }
    }

    public void Hide() => IsShown = false;

    /// <summary>
    /// The player clicked the banner: raises the opening notification, and the closed one on the next frame, since
    /// a house advertisement has no page to leave the game for.
    /// </summary>
    public void Click()
    {
        if (!IsOnScreen)
        {
            return;
        }
        RaiseOpening();
        Service.RunOnNextFrame(() =>
        {
            if (!IsDestroyed)
            {
                RaiseClosed();
            }
        });
    }

    /// <summary>Width in pixels on a screen of the given size.</summary>
    public int WidthFor(int screenWidth) => Size == AdSize.SmartBanner ? screenWidth : Math.Min(320, screenWidth);

    /// <summary>Height in pixels on a screen of the given height.</summary>
    public int HeightFor(int screenHeight) => Size switch
    {
        AdSize.SmartBanner when screenHeight <= 400 => 32,
        AdSize.SmartBanner when screenHeight > 720 => 90,
        _ => 50,
    };
}
