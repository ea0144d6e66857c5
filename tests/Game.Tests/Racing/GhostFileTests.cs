/*
 * Tests ghost laps from recording to storage: GhostRecorder samples a car's poses, GhostLap gives
 * the pose at any time, and GhostFile turns a lap into bytes and back. Lap makes a predictable lap
 * as input, and Flip damages one byte of a file. Reading bad bytes directly throws a
 * GhostFileException, while loading a bad file from a folder returns null and logs.
 */
using System.Numerics;
using Streetline.Game.Racing;
using Streetline.Game.Tests.Support;
using Streetline.Platform.Logging;
using Streetline.Platform.Maths;

namespace Streetline.Game.Tests.Racing;

public sealed class GhostFileTests
{
    /// <summary>
    /// Each sample differs from the one before in position and yaw, so samples that are swapped,
    /// dropped or repeated show up in the comparisons.
    /// </summary>
    private static GhostLap Lap(string key = "harbour-1234abcd", int samples = 120)
    {
        var positions = new List<Vector3>();
        var rotations = new List<Quaternion>();
        for (int i = 0; i < samples; i++)
        {
            positions.Add(new Vector3(i * 3.1f, 0.4f + 0.01f * i, -i * 0.5f));
            rotations.Add(Rotations.Euler(0f, i * 2.5f, 0f));
        }
        return new GhostLap(key, GhostLap.DefaultSampleRate, 11.93f, [3.5f, 0f, 8.25f], positions, rotations);
    }

    [Fact]
    public void A_lap_comes_back_from_its_file_as_it_went_in_and_stays_small()
    {
        var lap = Lap(samples: 450);
        var bytes = GhostFile.Write(lap);
        var read = GhostFile.Read(bytes);

        // 450 poses as plain floats (12 bytes of position, 16 of rotation) would take 12,600
        // bytes, so the limit only holds if the file is packed tighter.
        Assert.InRange(bytes.Length, 1, 10_000);
        Assert.Equal(lap.TrackKey, read.TrackKey);
        Assert.Equal(lap.LapTime, read.LapTime);
        Assert.Equal(lap.SampleRate, read.SampleRate);
        Assert.Equal(lap.Splits, read.Splits);
        Assert.Equal(lap.Positions, read.Positions);
        for (int i = 0; i < lap.SampleCount; i++)
        {
            // Positions must come back exactly, but rotations may lose a little precision, up to
            // 0.05 degrees.
            Assert.True(Rotations.Angle(lap.Rotations[i], read.Rotations[i]) < 0.05f, $"rotation {i} came back {Rotations.Angle(lap.Rotations[i], read.Rotations[i])} degrees off");
        }
    }

    [Fact]
    public void Poses_between_samples_are_interpolated_and_held_at_the_ends()
    {
        var lap = Lap(samples: 10);
        var (mid, turn) = lap.PoseAt(0.25f);
        // At ten samples a second, 0.25 s is sample 2.5: x is 2.5 * 3.1 = 7.75, and the yaw is
        // 6.25, between 5 and 7.5.
        Assert.Equal(2.5f * 3.1f, mid.X, 3);
        Assert.InRange(Rotations.ToEuler(turn).Y, 6.2f, 6.3f);
        Assert.Equal(lap.Positions[0], lap.PoseAt(-1f).Position);
        Assert.Equal(lap.Positions[^1], lap.PoseAt(100f).Position);
    }

    [Fact]
    public void A_file_of_another_format_is_refused_by_its_number()
    {
        var bytes = GhostFile.Write(Lap());
        // The format number is read from here; the refusal has to name it rather than call the
        // file damaged.
        bytes[4] = 2;
        var e = Assert.Throws<GhostFileException>(() => GhostFile.Read(bytes));
        Assert.Equal("ghost file format 2 is not known; this game reads format 1", e.Message);
    }

    [Theory]
    [InlineData("flip")]
    [InlineData("truncate")]
    [InlineData("empty")]
    [InlineData("foreign")]
    public void A_damaged_file_is_refused(string damage)
    {
        var bytes = GhostFile.Write(Lap());
        byte[] broken = damage switch
        {
            "flip" => Flip(bytes, 40),
            "truncate" => bytes[..(bytes.Length / 2)],
            "empty" => [],
            _ => "{ \"not\": \"a ghost\" }"u8.ToArray(),
        };
        Assert.Throws<GhostFileException>(() => GhostFile.Read(broken));
    }

    [Fact]
    public void A_damaged_stored_ghost_is_ignored_with_one_log_line_and_a_good_one_loads()
    {
        using var temp = new TempFolder();
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        var lap = Lap();

        // Nothing is saved yet: a missing ghost gives null, not an exception.
        Assert.Null(GhostFile.Load(temp.Folder, lap.TrackKey, log));
        Assert.True(GhostFile.Save(temp.Folder, lap, log));
        Assert.Equal(lap.LapTime, GhostFile.Load(temp.Folder, lap.TrackKey, log)!.LapTime);
        // A file under another track's name is not that track's ghost.
        File.Copy(temp.File(GhostFile.FileNameFor(lap.TrackKey)), temp.File(GhostFile.FileNameFor("other-00000000")));
        Assert.Null(GhostFile.Load(temp.Folder, "other-00000000", log));

        var path = temp.File(GhostFile.FileNameFor(lap.TrackKey));
        File.WriteAllBytes(path, Flip(File.ReadAllBytes(path), 30));
        Assert.Null(GhostFile.Load(temp.Folder, lap.TrackKey, log));
        var warnings = memory.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        // Three loads above returned null, but only two warnings are expected in all, the damaged
        // file's being the last.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("damaged", warnings[1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Harbour circuit/Harbour circuit")]
    [InlineData("../../etc/passwd")]
    [InlineData("C:\\tracks\\x")]
    [InlineData("")]
    public void Track_keys_make_plain_file_names_that_keep_tracks_apart(string name)
    {
        string key = GhostFile.KeyFor(name);
        // Path separators, dots and colons can't appear in a key, so it can't lead out of the
        // folder. An empty name still gets a key, made of the dash and eight hex digits.
        Assert.Matches("^[a-z0-9-]*-[0-9a-f]{8}$", key);
        Assert.NotEqual(key, GhostFile.KeyFor(name + "!"));
    }

    [Fact]
    public void The_recorder_samples_at_its_rate_of_lap_time()
    {
        using var host = new Platform.Hosting.HeadlessHost(frameTime: 0.01f);
        var car = host.Engine.CreateObject("Car");
        var recorder = car.AddComponent<GhostRecorder>();
        float clock = 0f;
        // The recorder takes lap time from this delegate, not from the engine, so the test decides
        // how fast the lap runs.
        recorder.Clock = () => clock;
        recorder.BeginLap();
        for (int step = 0; step < 200; step++)
        {
            // Clock and car move together before the frame runs, so the recorder sees a matching
            // pair.
            clock += 0.01f;
            car.Transform.Position = new Vector3(clock * 10f, 0f, 0f);
            host.Run(1);
        }
        var lap = recorder.EndLap("k-00000000", clock, [])!;
        // 200 steps of 0.01 s make 2 s, so about 20 samples, with room for one at each end.
        Assert.InRange(lap.SampleCount, 20, 22);
        // Sample k is the pose k tenths of a second into the lap, when the car stood k metres along.
        for (int k = 1; k < lap.SampleCount; k++)
        {
            // The car moves 0.1 m a step, so 0.15 m allows a sample to be one step early or late.
            Assert.InRange(lap.Positions[k].X, k - 0.15f, k + 0.15f);
        }
        // The first call ended the lap, so there is nothing left to return.
        Assert.Null(recorder.EndLap("k-00000000", clock, []));
    }

    /// <summary>
    /// Works on a copy, leaving the caller's array whole. XOR with a nonzero value always changes
    /// the byte.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int index)
    {
        var copy = (byte[])bytes.Clone();
        copy[index] ^= 0x5A;
        return copy;
    }
}
