using System.Globalization;
using Streetline.Platform.Persistence;

namespace Streetline.Game.Flow;

public static partial class PlayerProfile
{
    /// <summary>The previous good save file, kept beside it by every save.</summary>
    public const string BackupFileName = FileName + ".bak";

    /// <summary>What the player is told when a damaged file was replaced by the backup.</summary>
    public const string RestoredNotice = "SAVE DAMAGED - BACKUP LOADED";

    /// <summary>What the player is told when neither the file nor its backup could be read whole.</summary>
    public const string NotRestoredNotice = "SAVE DAMAGED - SOME PROGRESS LOST";

    private static string? s_damageNotice;

    /// <summary>True while a notice about a damaged save file waits to be shown.</summary>
    public static bool HasDamageNotice => s_damageNotice is not null;

    /// <summary>The name a damaged save file is kept under: the file name, ".damaged-" and the time it was found.</summary>
    public static string DamagedFileName(DateTime found) =>
        FileName + ".damaged-" + found.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary>The notice about the last damaged save file, once: it is cleared as it is taken. Null when none waits.</summary>
    public static string? TakeDamageNotice()
    {
        var notice = s_damageNotice;
        s_damageNotice = null;
        return notice;
    }

    /// <summary>
    /// Reads the file into the values, each assigned the moment it is read. True when memory now equals a whole file;
    /// false when the caller has to save (the file was damaged, or ids out of range were dropped).
    /// </summary>
    private static bool ReadOrRecover(DataFolder folder)
    {
        var read = Snapshot.Read(folder, FileName);
        read.AssignWhatWasRead();
        if (read.Damage is null)
        {
            return !LogDropped(read, FileName);
        }

        s_log?.Error(DamagedFileMessage);
        s_log?.Info($"{FileName}: {read.Damage.GetType().Name}: {read.Damage.Message}");
        KeepAside(folder);
        if (folder.EntryExists(BackupFileName) && Snapshot.Read(folder, BackupFileName) is { Damage: null } backup)
        {
            backup.AssignWhatWasRead();
            LogDropped(backup, BackupFileName);
            s_log?.Warning($"The profile was restored from {BackupFileName}.");
            s_damageNotice = RestoredNotice;
        }
        else
        {
            s_log?.Warning($"{BackupFileName} is missing or damaged too; the profile keeps what could be read.");
            s_damageNotice = NotRestoredNotice;
        }
        return false;
    }

    private static bool LogDropped(Snapshot read, string fileName)
    {
        if (read.Dropped.Count == 0)
        {
            return false;
        }
        s_log?.Warning($"{fileName}: ids out of range dropped: {string.Join(", ", read.Dropped)}.");
        return true;
    }

    /// <summary>
    /// The file about to be replaced becomes the backup, but only when it reads whole: a damaged file must never push
    /// a good backup out.
    /// </summary>
    private static void KeepBackup(DataFolder folder)
    {
        byte[] current;
        try
        {
            if (!folder.Exists(FileName))
            {
                return;
            }
            using var stream = ReadBounded(folder, FileName);
            current = stream.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return;
        }
        if (Snapshot.Decode(current).Damage is null)
        {
            folder.WriteAtomically(BackupFileName, stream => stream.Write(current));
        }
    }

    /// <summary>
    /// Moves a damaged file (or whatever stands in its place) out of the way rather than deleting it, so that what the
    /// player had is never lost unseen; a second damage in the same second gets a numbered name.
    /// </summary>
    private static void KeepAside(DataFolder folder)
    {
        string aside = DamagedFileName(DateTime.Now);
        for (int n = 2; folder.EntryExists(aside); n++)
        {
            aside = DamagedFileName(DateTime.Now) + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        try
        {
            folder.MoveAside(FileName, aside);
            s_log?.Warning($"The damaged {FileName} is kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A regular file that cannot be moved cannot be kept either; the new save replaces it.
            s_log?.Warning($"The damaged {FileName} could not be kept aside ({e.Message}); it is replaced.");
            folder.Delete(FileName);
        }
    }

    /// <summary>The five values of one file as far as they could be read, and the damage that stopped the reading.</summary>
    private sealed class Snapshot
    {
        private Dictionary<int, int>? _levels;
        private int? _coins;
        private float? _progress;
        private int? _lastTires;
        private Dictionary<int, CarCustomization>? _cars;

        public Exception? Damage { get; private set; }

        public IReadOnlyList<string> Dropped { get; private set; } = [];

        public static Snapshot Read(DataFolder folder, string fileName)
        {
            try
            {
                using var stream = ReadBounded(folder, fileName);
                return Decode(stream);
            }
            catch (Exception e)
            {
                // Opening or sizing failed: a folder, a FIFO, an unreadable or oversized file.
                return new Snapshot { Damage = e };
            }
        }

        public static Snapshot Decode(byte[] bytes)
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return Decode(stream);
        }

        /// <summary>Copies the values read into the profile, in file order, stopping where the damage was.</summary>
        public void AssignWhatWasRead()
        {
            if (_levels is null)
            {
                return;
            }
            CompletedLevels = _levels;
            if (_coins is not { } coins)
            {
                return;
            }
            PlayerCoins = coins;
            if (_progress is not { } progress)
            {
                return;
            }
            GameProgress = progress;
            if (_lastTires is not { } lastTires)
            {
                return;
            }
            LastTires = lastTires;
            if (_cars is not null)
            {
                CarCustomizationData = _cars;
            }
        }

        private static Snapshot Decode(Stream stream)
        {
            var snapshot = new Snapshot();
            var reader = new SaveFileReader(stream);
            try
            {
                snapshot._levels = reader.ReadIntDictionary();
                snapshot._coins = reader.ReadInt32();
                snapshot._progress = reader.ReadSingle();
                snapshot._lastTires = reader.WheelId(reader.ReadInt32(), "LastTires");
                snapshot._cars = reader.ReadCarDictionary();
            }
            catch (Exception e)
            {
                // Any fault in the file, whatever the decoder throws, is damage: the game goes on.
                snapshot.Damage = e;
            }
            snapshot.Dropped = reader.DroppedIds;
            return snapshot;
        }
    }
}
