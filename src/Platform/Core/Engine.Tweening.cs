using Streetline.Platform.Tweening;

namespace Streetline.Platform.Core;

public sealed partial class Engine
{
    private Tweener? _tweener;

    /// <summary>The engine's tweener; made and registered as an engine system on first use.</summary>
    public Tweener Tweener => _tweener ??= CreateTweener();

    private Tweener CreateTweener()
    {
        var tweener = new Tweener(this);
        AddSystem(tweener);
        return tweener;
    }
}
