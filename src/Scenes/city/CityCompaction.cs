using System.Collections;
using Streetline.Platform.Core;
using Streetline.Platform.Routines;
using Streetline.Platform.Scenes;

namespace Streetline.Scenes.City;

/// <summary>
/// Hands the city load's garbage back to the system in a drawn city: the build's transient lists and the merged
/// batches' copies released after their upload would otherwise stay committed (and resident) next to the GL
/// driver's own copies, which a software renderer keeps in main memory. Two compacting collections of about
/// 100 ms each: one in the build's last step, while the loader still shows, and one at the end of the city's first
/// frame, which the uploads already make a long one. Headless loads skip both: they hold no GL copies, and tests
/// load the city often.
/// </summary>
public sealed class CityCompaction : Component
{
    /// <summary>Compacts the heap at the end of the build and adds the one after the first frame.</summary>
    public static void AfterBuild(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.Engine.Headless)
        {
            return;
        }
        Compact();
        scene.CreateObject("Compaction").AddComponent<CityCompaction>();
    }

    protected override void Start() => StartRoutine(AtEndOfFirstFrame());

    private IEnumerator AtEndOfFirstFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        Compact();
    }

    private static void Compact() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}
