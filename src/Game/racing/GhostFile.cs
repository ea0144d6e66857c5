using System.IO.Hashing;
using System.Numerics;
using System.Text;
using Streetline.Platform.Logging;
using Streetline.Platform.Persistence;

namespace Streetline.Game.Racing;

/// <summary>
/// The best lap of a track, kept as a small binary file in the data folder: a tag and a format number, the
/// track's key, the lap time, the sample rate, the checkpoint splits and the samples (position as three floats,
/// rotation as four 16-bit fractions), then a CRC-32 of everything before it. Reading checks every count against
/// its limit and the checksum before it trusts a byte; a file of another format is refused by name.
/// </summary>
public static class GhostFile
{
    /// <summary>The only format this game writes and reads.</summary>
    public const ushort FormatVersion = 1;

    public const int MaxKeyBytes = 96;
    public const int MaxSplits = 1_000;

    /// <summary>An hour of samples at the default rate.</summary>
    public const int MaxSamples = 36_000;

    public const long MaxFileBytes = 1_024 * 1_024;

    private static ReadOnlySpan<byte> Tag => "SLGH"u8;

    /// <summary>The data folder's file name for the best lap of the track with <paramref name="trackKey"/>: plain characters only.</summary>
    public static string FileNameFor(string trackKey) => "ghost-" + trackKey + ".bin";

    /// <summary>
    /// A key for a track of a given name that is safe as part of a file name: the name's letters and digits in
    /// lower case (others become '-'), at most 40 of them, then a hash of the whole name, so that names differing
    /// only in other characters keep apart.
    /// </summary>
    public static string KeyFor(string trackName)
    {
        ArgumentNullException.ThrowIfNull(trackName);
        var plain = new StringBuilder();
        foreach (char c in trackName.ToLowerInvariant())
        {
            if (plain.Length == 40)
            {
                break;
            }
            plain.Append(c is >= 'a' and <= 'z' or >= '0' and <= '9' ? c : '-');
        }
        uint hash = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(trackName))
        {
            hash = (hash ^ b) * 16777619;
        }
        return plain.ToString().Trim('-') + "-" + hash.ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
    }

    public static byte[] Write(GhostLap lap)
    {
        ArgumentNullException.ThrowIfNull(lap);
        var key = Encoding.UTF8.GetBytes(lap.TrackKey);
        if (key.Length > MaxKeyBytes || lap.Splits.Count > MaxSplits || lap.SampleCount > MaxSamples)
        {
            throw new ArgumentException("The lap is too large for a ghost file.", nameof(lap));
        }
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Tag);
            writer.Write(FormatVersion);
            writer.Write((byte)key.Length);
            writer.Write(key);
            writer.Write(lap.LapTime);
            writer.Write(lap.SampleRate);
            writer.Write((ushort)lap.Splits.Count);
            foreach (float split in lap.Splits)
            {
                writer.Write(split);
            }
            writer.Write(lap.SampleCount);
            for (int i = 0; i < lap.SampleCount; i++)
            {
                var p = lap.Positions[i];
                writer.Write(p.X);
                writer.Write(p.Y);
                writer.Write(p.Z);
                var q = Quaternion.Normalize(lap.Rotations[i]);
                writer.Write(Fraction(q.X));
                writer.Write(Fraction(q.Y));
                writer.Write(Fraction(q.Z));
                writer.Write(Fraction(q.W));
            }
        }
        var body = stream.ToArray();
        var result = new byte[body.Length + 4];
        body.CopyTo(result, 0);
        BitConverter.TryWriteBytes(result.AsSpan(body.Length), Crc32.HashToUInt32(body));
        return result;
    }

    /// <summary>Reads a ghost file's bytes; anything that is not a whole, undamaged file of this format throws <see cref="GhostFileException"/>.</summary>
    public static GhostLap Read(ReadOnlySpan<byte> data)
    {
        if (data.Length < 4 + 2 + 4 || !data[..4].SequenceEqual(Tag))
        {
            throw new GhostFileException("not a ghost file");
        }
        ushort version = BitConverter.ToUInt16(data[4..6]);
        if (version != FormatVersion)
        {
            throw new GhostFileException($"ghost file format {version} is not known; this game reads format {FormatVersion}");
        }
        var body = data[..^4];
        if (Crc32.HashToUInt32(body) != BitConverter.ToUInt32(data[^4..]))
        {
            throw new GhostFileException("the ghost file is damaged (its checksum does not match)");
        }
        try
        {
            return ReadBody(body[6..].ToArray());
        }
        catch (EndOfStreamException)
        {
            throw new GhostFileException("the ghost file ends too soon");
        }
    }

    private static GhostLap ReadBody(byte[] body)
    {
        using var reader = new BinaryReader(new MemoryStream(body, writable: false), Encoding.UTF8);
        int keyLength = reader.ReadByte();
        if (keyLength > MaxKeyBytes)
        {
            throw new GhostFileException("the ghost file's track key is too long");
        }
        string key = Encoding.UTF8.GetString(reader.ReadBytes(keyLength));
        float lapTime = reader.ReadSingle();
        float rate = reader.ReadSingle();
        if (!(lapTime > 0f) || !float.IsFinite(lapTime) || !(rate > 0f) || rate > 1_000f)
        {
            throw new GhostFileException("the ghost file's lap time or sample rate is out of range");
        }
        int splitCount = reader.ReadUInt16();
        if (splitCount > MaxSplits)
        {
            throw new GhostFileException("the ghost file holds too many splits");
        }
        var splits = new float[splitCount];
        for (int i = 0; i < splitCount; i++)
        {
            splits[i] = Finite(reader.ReadSingle());
        }
        int count = reader.ReadInt32();
        if (count < 0 || count > MaxSamples)
        {
            throw new GhostFileException("the ghost file holds too many samples");
        }
        var positions = new Vector3[count];
        var rotations = new Quaternion[count];
        for (int i = 0; i < count; i++)
        {
            positions[i] = new Vector3(Finite(reader.ReadSingle()), Finite(reader.ReadSingle()), Finite(reader.ReadSingle()));
            var q = new Quaternion(FromFraction(reader.ReadInt16()), FromFraction(reader.ReadInt16()), FromFraction(reader.ReadInt16()), FromFraction(reader.ReadInt16()));
            rotations[i] = q.LengthSquared() > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity;
        }
        if (reader.BaseStream.Position != reader.BaseStream.Length)
        {
            throw new GhostFileException("the ghost file has bytes past its samples");
        }
        return new GhostLap(key, rate, lapTime, splits, positions, rotations);
    }

    /// <summary>
    /// The stored best lap of the track with <paramref name="trackKey"/>, or null when there is none or it cannot
    /// be used; an unusable file is reported with one log line and otherwise ignored.
    /// </summary>
    public static GhostLap? Load(DataFolder? folder, string trackKey, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (folder is null)
        {
            return null;
        }
        string name = FileNameFor(trackKey);
        try
        {
            if (!folder.Exists(name))
            {
                return null;
            }
            var path = folder.FilePath(name);
            if (new FileInfo(path).Length > MaxFileBytes)
            {
                throw new GhostFileException("the ghost file is too large");
            }
            var lap = Read(File.ReadAllBytes(path));
            if (lap.TrackKey != trackKey)
            {
                throw new GhostFileException("the ghost file belongs to another track");
            }
            return lap;
        }
        catch (Exception e) when (e is GhostFileException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Ghost {name} ignored: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the lap as the track's best, through a temporary file so that a crash never leaves half a file; failures are logged.</summary>
    public static bool Save(DataFolder? folder, GhostLap lap, Log log)
    {
        ArgumentNullException.ThrowIfNull(lap);
        ArgumentNullException.ThrowIfNull(log);
        if (folder is null)
        {
            return false;
        }
        string name = FileNameFor(lap.TrackKey);
        try
        {
            var path = folder.FilePath(name);
            var temporary = path + ".tmp";
            File.WriteAllBytes(temporary, Write(lap));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Ghost {name} not saved: {e.Message}");
            return false;
        }
    }

    private static short Fraction(float value) => (short)Math.Round(Math.Clamp(value, -1f, 1f) * short.MaxValue);

    private static float FromFraction(short value) => value / (float)short.MaxValue;

    private static float Finite(float value) => float.IsFinite(value) ? value : throw new GhostFileException("the ghost file holds a value that is not a number");
}
