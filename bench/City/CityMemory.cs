/*
 * Builds a one-line report of what a running engine keeps in memory. Describe forces a full
 * collection before it takes any figure, then walks the engine's components and static batches,
 * gathering meshes and clips into sets by reference so that a shared asset is counted once. The
 * heap and process totals are read last and include whatever else the process holds.
 * PeakResidentMegabytes also works alone, with no engine and no collection.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Streetline.Platform.Audio;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

namespace Streetline.Bench.City;

/// <summary>
/// Where a loaded scene's memory goes: the managed heap (and its large-object part) after a full collection, the
/// CPU data still held by meshes (source meshes, far forms, merged static batches) and by audio clips, and the
/// process's resident and peak resident memory.
/// </summary>
public static class CityMemory
{
    public static string Describe(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        // Asks for the last full blocking collection, the kind just forced, so a later background
        // or young collection cannot supply the figures. Index 3 of GenerationInfo is the large
        // object heap, after generations 0 to 2.
        var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        long loh = info.GenerationInfo.Length > 3 ? info.GenerationInfo[3].SizeAfterBytes : 0;

        var sources = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var filter in engine.FindObjectsOfType<MeshFilter>(includeInactive: true))
        {
            if (filter.SharedMesh is { } mesh)
            {
                sources.Add(mesh);
            }
        }
        var far = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var lod in engine.FindObjectsOfType<MeshLod>(includeInactive: true))
        {
            // A far form that is also some filter's source mesh stays in the first set only, so
            // its bytes are not added twice.
            if (lod.FarMesh is { } mesh && !sources.Contains(mesh))
            {
                far.Add(mesh);
            }
        }
        var merged = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var batch in engine.Rendering.StaticBatches)
        {
            // Reading Parts waits for a merge still running on a worker thread, so the merged
            // figures cover finished batches.
            foreach (var part in batch.Parts)
            {
                merged.Add(part.Mesh);
            }
        }
        var clips = new HashSet<AudioClip>(ReferenceEqualityComparer.Instance);
        foreach (var source in engine.FindObjectsOfType<AudioSource>(includeInactive: true))
        {
            if (source.Clip is { } clip)
            {
                clips.Add(clip);
            }
        }
        // Widened to long before adding, because a sum of ints throws once it passes 2 GB.
        long clipBytes = clips.Sum(static c => (long)c.SizeInBytes);

        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"managed heap {Mb(GC.GetTotalMemory(false))} MB (large objects {Mb(loh)} MB, committed {Mb(info.TotalCommittedBytes)} MB)");
        text.Append(CultureInfo.InvariantCulture, $"; meshes held: {sources.Count} source {Mb(Held(sources))} MB, {far.Count} far {Mb(Held(far))} MB, {merged.Count} merged {Mb(Held(merged))} MB ({merged.Count(static m => m.IsReleased)} released)");
        text.Append(CultureInfo.InvariantCulture, $"; {clips.Count} clips {Mb(clipBytes)} MB");
        using var process = Process.GetCurrentProcess();
        text.Append(CultureInfo.InvariantCulture, $"; resident {Mb(process.WorkingSet64)} MB, peak {PeakResidentMegabytes()} MB");
        return text.ToString();
    }

    /// <summary>Peak resident memory of the process (VmHWM) in MB, or -1 where the system does not say.</summary>
    public static long PeakResidentMegabytes()
    {
        if (!File.Exists("/proc/self/status"))
        {
            return -1;
        }
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                // The kernel gives this figure in kB; the whole-number division drops the
                // remainder, so 1,000,000 kB gives 976.
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
            }
        }
        return -1;
    }

    private static long Held(IEnumerable<Mesh> meshes) => meshes.Sum(static m => m.HeldBytes);

    /// <summary>
    /// Counts 1,048,576 bytes to the MB, so 1,572,864 bytes print as 1.5 in any culture.
    /// </summary>
    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture);
}
