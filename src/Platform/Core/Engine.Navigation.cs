using Streetline.Platform.Navigation;

namespace Streetline.Platform.Core;

public sealed partial class Engine
{
    private NavigationSystem? _navigation;

    /// <summary>Path queries over the running scene's road network.</summary>
    public NavigationSystem Navigation => _navigation ??= new NavigationSystem();
}
