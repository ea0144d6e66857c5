using System.Globalization;
using Streetline.Platform.Logging;

namespace Streetline.Track.Mesh;

using Mesh = Streetline.Platform.Rendering.Mesh;

/// <summary>
/// Warped meshes saved ahead of time as asset files, numbered "{0:00000000}.asset" in <see cref="SaveFolder"/>.
/// The folder is relative to a project folder the authoring host names; files are never written or read outside it.
/// </summary>
public sealed class RacetrackSavedMeshes
{
    /// <summary>Folder for saved mesh assets, relative to the project folder.</summary>
    public string SaveFolder = "Assets/Meshes/Coursewright";

    /// <summary>Number of the next asset file.</summary>
    public int IndexGenerator;

    public List<RacetrackMeshReferenceSaved> Meshes = [];

    /// <summary>The next asset file name in <see cref="SaveFolder"/> (which is trimmed and given one trailing "/"), counting up.</summary>
    public string GetNewAssetFilename()
    {
        int n = IndexGenerator;
        IndexGenerator++;
        string name = string.Format(CultureInfo.InvariantCulture, "{0:00000000}.asset", n);
        string folder = (SaveFolder ?? string.Empty).Trim();
        if (folder.Length > 0 && !folder.EndsWith('/'))
        {
            folder += "/";
        }
        return folder + name;
    }

    /// <summary>
    /// Writes <paramref name="reference"/>'s mesh as a new asset under <paramref name="projectFolder"/> and adds a
    /// saved record for it, which later builds prefer over the scene's mesh.
    /// </summary>
    /// <exception cref="ArgumentException">The reference has no mesh or base mesh, or the save folder leads outside the project folder.</exception>
    public RacetrackMeshReferenceSaved Save(RacetrackMeshReference reference, string projectFolder)
    {
        ArgumentNullException.ThrowIfNull(reference);
        if (reference.Mesh is null || reference.BaseMesh is null)
        {
            throw new ArgumentException("Only a record with a mesh and a base mesh can be saved.", nameof(reference));
        }
        string assetPath = GetNewAssetFilename();
        string file = ResolveInside(projectFolder, assetPath);
        RacetrackMeshAsset.Write(file, reference.BaseMesh.Name, reference.TemplateCopyHash, reference.TransformHash, reference.Mesh);
        var saved = new RacetrackMeshReferenceSaved
        {
            BaseMesh = reference.BaseMesh,
            TemplateCopyHash = reference.TemplateCopyHash,
            TransformHash = reference.TransformHash,
            Mesh = reference.Mesh,
            AssetPath = assetPath,
        };
        Meshes.Add(saved);
        return saved;
    }

    /// <summary>
    /// Reads every asset in the save folder and adds a record for each whose base mesh <paramref name="findBaseMesh"/>
    /// knows by name. A damaged or unknown asset is reported in <paramref name="log"/> and left out, so builds use the
    /// scene's meshes there. Returns the number of records added.
    /// </summary>
    public int Load(string projectFolder, Func<string, Mesh?> findBaseMesh, Log log)
    {
        ArgumentNullException.ThrowIfNull(findBaseMesh);
        ArgumentNullException.ThrowIfNull(log);
        string folder = ResolveInside(projectFolder, (SaveFolder ?? string.Empty).Trim());
        if (!Directory.Exists(folder))
        {
            return 0;
        }
        int added = 0;
        foreach (string file in Directory.EnumerateFiles(folder, "*.asset").Order(StringComparer.Ordinal))
        {
            if (!RacetrackMeshAsset.TryRead(file, out var asset, out string? error))
            {
                log.Error($"Saved track mesh '{Path.GetFileName(file)}' is damaged and is ignored: {error}");
                continue;
            }
            var baseMesh = findBaseMesh(asset!.BaseMeshName);
            if (baseMesh is null)
            {
                log.Warning($"Saved track mesh '{Path.GetFileName(file)}' was warped from template mesh '{asset.BaseMeshName}', which is not in the scene; it is ignored.");
                continue;
            }
            Meshes.Add(new RacetrackMeshReferenceSaved
            {
                BaseMesh = baseMesh,
                TemplateCopyHash = asset.TemplateCopyHash,
                TransformHash = asset.TransformHash,
                Mesh = asset.Mesh,
                AssetPath = Path.GetRelativePath(Path.GetFullPath(projectFolder), file).Replace('\\', '/'),
            });
            added++;
        }
        return added;
    }

    /// <summary>The full path of <paramref name="relative"/> under the project folder; anything leading outside is refused.</summary>
    private static string ResolveInside(string projectFolder, string relative)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(projectFolder);
        if (Path.IsPathRooted(relative))
        {
            throw new ArgumentException($"The save folder must be relative to the project folder, not '{relative}'.", nameof(relative));
        }
        string root = Path.GetFullPath(projectFolder);
        string full = Path.GetFullPath(Path.Combine(root, relative));
        string rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!string.Equals(full, root, StringComparison.Ordinal) && !full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            throw new ArgumentException($"The save folder '{relative}' leads outside the project folder.", nameof(relative));
        }
        return full;
    }
}
