/*
 * Turns a Replay into one block of bytes and back. Write puts a plain header first, then the
 * Brotli-packed body with its two lengths, and last a CRC-32 of everything before it. Both reading
 * entries go through Open, which checks the size, the mark, the version and the checksum before it
 * parses the header; Read then unpacks the body and fills the tracks, events and controls. The
 * stream holds no field names, so each write method and its read counterpart must handle the same
 * values in the same order, with the same scales and prediction orders.
 */
using System.IO.Compression;
using System.Numerics;
using Racing.Engine.Rendering;
using Racing.Game.Vehicles;

namespace Racing.Game.Replays;

/// <summary>
/// The replay file: "RPLY", the format version, the header (set-up, cars, names, date, times) as it is, then the
/// samples, events and controls quantized, delta-coded column by column and compressed, and a checksum of all of it.
/// Reading checks everything before trusting anything and says in words what is wrong with a file it refuses.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// Open accepts this number alone, so a change to the field order, a scale or a column's
    /// prediction order needs a new one, or files already saved would be decoded into wrong values.
    /// </summary>
    public const ushort FormatVersion = 1;

    /// <summary>Larger files are refused unread: no race comes near it.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    const int MaxBodyBytes = 128 * 1024 * 1024;
    const int MaxCars = 64;
    /// <summary>
    /// Two hours at 30 samples a second, 216,000 frames.
    /// </summary>
    const int MaxFramesPerCar = 30 * 60 * 60 * 2;
    const int MaxEvents = 1_000_000;
    /// <summary>
    /// Two hours of 0.01 s physics steps, 720,000 entries.
    /// </summary>
    const int MaxInputs = 100 * 60 * 60 * 2;
    static ReadOnlySpan<byte> Magic => "RPLY"u8;

    // Steps of the quantized columns.
    const float TimeStep = 1e-4f, PositionStep = 0.008f, RotationScale = 4096f, SteerScale = 4f, DropScale = 500f;
    /// <summary>
    /// A "Step" is the size of one unit and is multiplied back on reading; a "Scale" is the number
    /// of units in 1 and is divided out. With PositionStep 0.008 a position of 1 is stored as 125,
    /// and with SpeedScale 2 a speed of 90.3 is stored as 181 and read as 90.5.
    /// </summary>
    const float SpinScale = 1f, RpmStep = 25f, SpeedScale = 2f, NitroScale = 100f, ScoreScale = 1000f, ClockScale = 1000f;

    // ---- writing -------------------------------------------------------------------------------------

    public static byte[] Write(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var body = new ByteWriter(64 * 1024);
        WriteBody(body, replay);
        var raw = body.Written;
        // Brotli can make data that does not compress slightly larger, so the buffer has the
        // worst-case size and is cut to packedLength when copied into the file.
        var packed = new byte[BrotliEncoder.GetMaxCompressedLength(raw.Length)];
        if (!BrotliEncoder.TryCompress(raw, packed, out int packedLength, quality: 7, window: 22))
            throw new InvalidOperationException("the replay could not be compressed");

        var file = new ByteWriter(packedLength + 1024);
        file.Bytes(Magic);
        file.UInt16(FormatVersion);
        var header = new ByteWriter(512);
        WriteHeader(header, replay.Header);
        file.UInt32((uint)header.Length);
        file.Bytes(header.Written);
        // The unpacked length is stored because the reader makes its buffer from it and then
        // demands exactly that many bytes from the decompressor.
        file.UInt32((uint)raw.Length);
        file.UInt32((uint)packedLength);
        file.Bytes(packed.AsSpan(0, packedLength));
        // The checksum is computed before its own four bytes are appended, so it covers the mark,
        // version, header, lengths and packed body, but not itself.
        file.UInt32(Crc32.Of(file.Written));
        return file.Written.ToArray();
    }

    /// <summary>
    /// The header stays outside the compressed part, so the header alone can be read without
    /// unpacking any samples. Its times are raw floats, not quantized, so they come back exact.
    /// </summary>
    static void WriteHeader(ByteWriter w, ReplayHeader h)
    {
        w.Text(h.GameVersion);
        w.Text(h.Scene);
        w.Signed(h.Track);
        w.Signed(h.DayMode);
        w.Signed(h.Laps);
        w.Signed(h.Mode);
        w.Signed(h.Route);
        // Stored in UTC, since the reader rebuilds the date from bare ticks and marks it as UTC.
        w.Signed(h.Date.ToUniversalTime().Ticks);
        w.Text(h.PlayerName);
        w.Float(h.PlayerTime);
        w.Float(h.Duration);
        w.Varint((ulong)h.Cars.Count);
        foreach (var c in h.Cars)
        {
            w.Signed(c.CatalogueId);
            w.Float(c.Paint.R);
            w.Float(c.Paint.G);
            w.Float(c.Paint.B);
            w.Text(c.Driver);
            w.Byte(c.IsPlayer ? (byte)1 : (byte)0);
            w.Float(c.FinishTime);
        }
    }

    static void WriteBody(ByteWriter w, Replay replay)
    {
        w.Varint((ulong)replay.Tracks.Length);
        foreach (var track in replay.Tracks) WriteTrack(w, track.Frames);

        var events = replay.Events;
        w.Varint((ulong)events.Count);
        long lastTime = 0;
        foreach (var e in events)
        {
            // Event times are whole units of 0.1 ms, each written as the difference from the event
            // before: 1.5 s then 1.6 s gives 15000, then 1000. The difference is signed, so an
            // event earlier than the one before it still survives.
            long t = Q(e.Time, 1f / TimeStep);
            w.Signed(t - lastTime);
            lastTime = t;
            w.Byte((byte)e.Kind);
            w.Byte(e.Car);
            w.Signed(e.Value);
            w.Signed(Q(e.Clock, ClockScale));
        }

        var inputs = replay.Inputs.Inputs;
        w.Float(replay.Inputs.Step);
        w.Varint((ulong)inputs.Length);
        // Each control is written as a whole column of one byte per step, which puts similar bytes
        // side by side for the compressor. Throttle and brake map 0..1 to 0..255; steering maps
        // -1..1 to -127..127 and keeps its sign through sbyte, so -0.5 becomes -64, stored as byte
        // 192.
        foreach (var i in inputs) w.Byte((byte)Q(i.Throttle, 255f));
        foreach (var i in inputs) w.Byte((byte)Q(i.Brake, 255f));
        foreach (var i in inputs) w.Byte((byte)(sbyte)Q(i.Steer, 127f));
        foreach (var i in inputs) w.Byte((byte)((i.Handbrake ? 1 : 0) | (i.Boost ? 2 : 0) | (i.Reset ? 4 : 0) | (i.Rescue ? 8 : 0)));
    }

    /// <summary>
    /// Rounds to the nearest whole unit. NaN and infinities become 0, as they have no whole number
    /// to stand for them.
    /// </summary>
    static long Q(float v, float scale) => float.IsFinite(v) ? (long)MathF.Round(v * scale) : 0;

    static void WriteTrack(ByteWriter w, ReadOnlySpan<CarFrame> samples)
    {
        // Copied to an array because a span cannot be captured by the lambdas and local functions
        // below.
        var frames = samples.ToArray();
        int n = frames.Length;
        w.Varint((ulong)n);
        var column = new long[n];

        void Emit(int order)
        {
            for (int i = 0; i < n; i++)
            {
                // Only the error of a guess is stored. Order 1 guesses the value before; order 2
                // continues the last step, which suits values that change steadily. With order 2
                // the column 100, 110, 121 is written as 100, 10, 1, because the third guess is 2
                // * 110 - 100 = 120. Guesses use the quantized integers, which the reader rebuilds
                // exactly, so rounding errors do not add up along a run.
                long predicted = order == 2 && i >= 2 ? 2 * column[i - 1] - column[i - 2] : i >= 1 ? column[i - 1] : 0;
                w.Signed(column[i] - predicted);
            }
        }

        void Column(Func<CarFrame, long> quantize, int order)
        {
            for (int i = 0; i < n; i++) column[i] = quantize(frames[i]);
            Emit(order);
        }

        // From here on the sequence of columns is the file layout: ReadTrack takes them in this
        // sequence and must pass the same order for each.
        Column(f => Q(f.Time, 1f / TimeStep), 2);
        Column(f => Q(f.Position.X, 1f / PositionStep), 2);
        Column(f => Q(f.Position.Y, 1f / PositionStep), 2);
        Column(f => Q(f.Position.Z, 1f / PositionStep), 2);

        // q and -q are the same turn: keep each the side of the last, so the columns run smoothly.
        var rotations = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            var q = frames[i].Rotation;
            // Compared with the rotation already kept, not with the raw sample before it, so that
            // after one flip the following samples stay on the same side.
            if (i > 0 && Quaternion.Dot(q, rotations[i - 1]) < 0f) q = -q;
            rotations[i] = q;
        }
        for (int c = 0; c < 4; c++)
        {
            for (int i = 0; i < n; i++) column[i] = Q(Component(rotations[i], c), RotationScale);
            Emit(2);
        }

        Column(f => Q(f.Steer, SteerScale), 1);
        for (int c = 0; c < 4; c++)
        {
            int k = c;
            Column(f => Q(Component(f.WheelDrop, k), DropScale), 1);
        }
        for (int c = 0; c < 4; c++)
        {
            int k = c;
            Column(f => Q(Component(f.WheelSpin, k), SpinScale), 2);
        }
        Column(f => Q(f.Rpm, 1f / RpmStep), 1);
        Column(f => Q(f.Speed, SpeedScale), 1);
        Column(f => Q(f.Nitro, NitroScale), 1);
        Column(f => Q(f.Score, ScoreScale), 1);
        Column(f => f.Gear, 1);
        Column(f => (long)f.Flags, 1);
        Column(f => f.Dents, 1);
    }

    static float Component(Quaternion q, int c) => c switch { 0 => q.X, 1 => q.Y, 2 => q.Z, _ => q.W };
    static float Component(Vector4 v, int c) => c switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W };

    // ---- reading -------------------------------------------------------------------------------------

    /// <summary>The header of a whole, unbroken file; throws <see cref="ReplayFormatException"/> with the reason otherwise.</summary>
    public static ReplayHeader ReadHeader(ReadOnlySpan<byte> file) => Open(file, out _);

    /// <summary>The whole replay; throws <see cref="ReplayFormatException"/> with the reason when the file cannot be used.</summary>
    public static Replay Read(ReadOnlySpan<byte> file)
    {
        var header = Open(file, out var packed);
        var r = new ByteReader(packed);
        int rawLength = (int)r.UInt32();
        int packedLength = (int)r.UInt32();
        if (rawLength > MaxBodyBytes) throw new ReplayFormatException(ReplayProblem.Corrupt, $"it is corrupt (a body of {rawLength} bytes)");
        var raw = new byte[rawLength];
        // Unpacking fails when the data is damaged or needs more room than raw has; the length
        // test catches a body that unpacks to fewer bytes than announced.
        if (!BrotliDecoder.TryDecompress(r.Bytes(packedLength), raw, out int written) || written != rawLength)
            throw new ReplayFormatException(ReplayProblem.Corrupt, "it is corrupt (its samples do not unpack)");
        // The constructor makes one empty track per car in the header, and ReadBody fills those.
        var replay = new Replay(header);
        ReadBody(new ByteReader(raw), replay);
        return replay;
    }

    /// <summary>
    /// Checks run from the cheapest up, and the version comes before the checksum, so a file of
    /// another version is reported as such whatever its layout. On success rest holds the two body
    /// lengths and the packed body, without the checksum.
    /// </summary>
    static ReplayHeader Open(ReadOnlySpan<byte> file, out ReadOnlySpan<byte> rest)
    {
        if (file.Length == 0) throw new ReplayFormatException(ReplayProblem.Empty, "it is empty");
        if (file.Length > MaxFileBytes) throw new ReplayFormatException(ReplayProblem.TooLarge, $"it is too large ({file.Length} bytes)");
        if (file.Length < Magic.Length || !file[..Magic.Length].SequenceEqual(Magic)) throw new ReplayFormatException(ReplayProblem.NotReplay, "it is not a replay file");
        if (file.Length < Magic.Length + 2) throw new ReplayFormatException(ReplayProblem.Truncated, "it is truncated");
        ushort version = (ushort)(file[4] | file[5] << 8);
        if (version != FormatVersion)
            throw new ReplayFormatException(ReplayProblem.Version, $"its format version {version} is not known (this game reads version {FormatVersion})");
        // The smallest size with room for the mark, version, header length and checksum: 14 bytes.
        if (file.Length < Magic.Length + 2 + 4 + 4) throw new ReplayFormatException(ReplayProblem.Truncated, "it is truncated");
        uint stored = (uint)(file[^4] | file[^3] << 8 | file[^2] << 16 | file[^1] << 24);
        var covered = file[..^4];
        if (Crc32.Of(covered) != stored)
        {
            // A file cut short fails its checksum too; say which of the two it looks like.
            var probe = new ByteReader(covered[6..]);
            try
            {
                // Walks the stored lengths without decoding anything. If the packed body claims
                // 5000 bytes and 3000 are left, the file was cut short; if the lengths fit, the
                // damage lies in the content and it is reported as corrupt.
                int h = (int)probe.UInt32();
                probe.Bytes(h);
                probe.UInt32();
                int packed = (int)probe.UInt32();
                if (packed > probe.Left) throw new ReplayFormatException(ReplayProblem.Truncated, "it is truncated");
            }
            catch (ReplayFormatException e) when (e.Problem == ReplayProblem.Truncated)
            {
                throw;
            }
            throw new ReplayFormatException(ReplayProblem.Corrupt, "it is corrupt (its checksum does not match)");
        }
        var r = new ByteReader(covered[6..]);
        // A length beyond the int range turns negative in the cast, and Bytes refuses it as
        // truncated, so the slice for rest below stays within the file.
        int headerLength = (int)r.UInt32();
        var header = ReadHeader(new ByteReader(r.Bytes(headerLength)));
        rest = covered[(6 + 4 + headerLength)..];
        return header;
    }

    /// <summary>
    /// The initializer's members are evaluated from top to bottom, so their order here is the order
    /// of reading and must match WriteHeader.
    /// </summary>
    static ReplayHeader ReadHeader(ByteReader r)
    {
        var h = new ReplayHeader
        {
            GameVersion = r.Text(),
            Scene = r.Text(),
            Track = (int)r.Signed(),
            DayMode = (int)r.Signed(),
            Laps = (int)r.Signed(),
            Mode = (int)r.Signed(),
            Route = (int)r.Signed(),
        };
        long ticks = r.Signed();
        // The DateTime constructor throws its own exception for ticks out of range; testing first
        // keeps the failure a ReplayFormatException.
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new ReplayFormatException(ReplayProblem.Corrupt, "it is corrupt (its date)");
        h.Date = new DateTime(ticks, DateTimeKind.Utc);
        h.PlayerName = r.Text();
        h.PlayerTime = r.Float();
        h.Duration = r.Float();
        int cars = r.Count(MaxCars);
        for (int i = 0; i < cars; i++)
        {
            var c = new ReplayCar { CatalogueId = (int)r.Signed() };
            float red = r.Float(), green = r.Float(), blue = r.Float();
            c.Paint = new Color(red, green, blue);
            c.Driver = r.Text();
            c.IsPlayer = r.Byte() != 0;
            c.FinishTime = r.Float();
            h.Cars.Add(c);
        }
        return h;
    }

    static void ReadBody(ByteReader r, Replay replay)
    {
        int tracks = r.Count(MaxCars);
        if (tracks != replay.Tracks.Length) throw new ReplayFormatException(ReplayProblem.Corrupt, $"it is corrupt ({tracks} cars recorded, {replay.Tracks.Length} listed)");
        foreach (var track in replay.Tracks) ReadTrack(ref r, track);

        int events = r.Count(MaxEvents);
        long t = 0;
        for (int i = 0; i < events; i++)
        {
            // The sum is kept in whole units and scaled only when the event is made, so long
            // recordings gather no floating-point drift.
            t += r.Signed();
            var kind = (ReplayEventKind)r.Byte();
            byte car = r.Byte();
            int value = (int)r.Signed();
            float clock = r.Signed() / ClockScale;
            replay.Events.Add(new ReplayEvent(t * TimeStep, kind, car, value, clock));
        }

        replay.Inputs.Step = r.Float();
        int inputs = r.Count(MaxInputs);
        // All four columns are taken before the loop, so a body too short for them fails before
        // any control is added.
        var throttle = r.Bytes(inputs);
        var brake = r.Bytes(inputs);
        var steer = r.Bytes(inputs);
        var flags = r.Bytes(inputs);
        for (int i = 0; i < inputs; i++)
            replay.Inputs.Add(new VehicleInput(throttle[i] / 255f, brake[i] / 255f, (sbyte)steer[i] / 127f, (flags[i] & 1) != 0, (flags[i] & 2) != 0,
                Reset: (flags[i] & 4) != 0, Rescue: (flags[i] & 8) != 0));
    }

    /// <summary>
    /// The reader is passed by ref because it is a struct: with a copy, the next track would start
    /// again at this one's first byte.
    /// </summary>
    static void ReadTrack(ref ByteReader r, CarTrack track)
    {
        // Each frame takes at least one byte in each column, so a count above the bytes left
        // cannot be genuine. This limits the arrays below by the size of the body.
        int n = r.Count(Math.Min(MaxFramesPerCar, r.Left));
        var frames = new CarFrame[n];
        var column = new long[n];

        // Undoes Emit: adds each stored error to the same guess, so 100, 10, 1 becomes 100, 110,
        // 121. Every call overwrites column, so its values must be copied out before the next one.
        void Take(ref ByteReader reader, int order)
        {
            for (int i = 0; i < n; i++)
            {
                long predicted = order == 2 && i >= 2 ? 2 * column[i - 1] - column[i - 2] : i >= 1 ? column[i - 1] : 0;
                column[i] = predicted + reader.Signed();
            }
        }

        Take(ref r, 2);
        for (int i = 0; i < n; i++) frames[i].Time = column[i] * TimeStep;
        var p = new float[3][];
        for (int c = 0; c < 3; c++)
        {
            Take(ref r, 2);
            p[c] = new float[n];
            for (int i = 0; i < n; i++) p[c][i] = column[i] * PositionStep;
        }
        for (int i = 0; i < n; i++) frames[i].Position = new Vector3(p[0][i], p[1][i], p[2][i]);
        var q = new float[4][];
        for (int c = 0; c < 4; c++)
        {
            Take(ref r, 2);
            q[c] = new float[n];
            for (int i = 0; i < n; i++) q[c][i] = column[i] / RotationScale;
        }
        for (int i = 0; i < n; i++)
        {
            var rot = new Quaternion(q[0][i], q[1][i], q[2][i], q[3][i]);
            float len = rot.Length();
            // Rounding leaves the four parts slightly off unit length, so they are normalized. A
            // rotation stored as all zeros, as non-finite parts are, has no direction and becomes
            // the identity instead of a division by zero.
            frames[i].Rotation = len > 1e-3f ? Quaternion.Normalize(rot) : Quaternion.Identity;
        }
        Take(ref r, 1);
        for (int i = 0; i < n; i++) frames[i].Steer = column[i] / SteerScale;
        var drop = new float[4][];
        for (int c = 0; c < 4; c++)
        {
            Take(ref r, 1);
            drop[c] = new float[n];
            for (int i = 0; i < n; i++) drop[c][i] = column[i] / DropScale;
        }
        var spin = new float[4][];
        for (int c = 0; c < 4; c++)
        {
            Take(ref r, 2);
            spin[c] = new float[n];
            for (int i = 0; i < n; i++) spin[c][i] = column[i] / SpinScale;
        }
        for (int i = 0; i < n; i++)
        {
            frames[i].WheelDrop = new Vector4(drop[0][i], drop[1][i], drop[2][i], drop[3][i]);
            frames[i].WheelSpin = new Vector4(spin[0][i], spin[1][i], spin[2][i], spin[3][i]);
        }
        Take(ref r, 1);
        for (int i = 0; i < n; i++) frames[i].Rpm = column[i] * RpmStep;
        Take(ref r, 1);
        for (int i = 0; i < n; i++) frames[i].Speed = column[i] / SpeedScale;
        Take(ref r, 1);
        for (int i = 0; i < n; i++) frames[i].Nitro = column[i] / NitroScale;
        Take(ref r, 1);
        for (int i = 0; i < n; i++) frames[i].Score = column[i] / ScoreScale;
        Take(ref r, 1);
        for (int i = 0; i < n; i++) frames[i].Gear = (sbyte)column[i];
        Take(ref r, 1);
        for (int i = 0; i < n; i++) frames[i].Flags = (CarFrameFlags)column[i];
        Take(ref r, 1);
        for (int i = 0; i < n; i++) frames[i].Dents = (ushort)column[i];

        for (int i = 0; i < n; i++)
        {
            // Equal times pass. CarTrack finds samples by binary search, which needs times that
            // never decrease.
            if (i > 0 && !(frames[i].Time >= frames[i - 1].Time)) throw new ReplayFormatException(ReplayProblem.Corrupt, "it is corrupt (its samples run backwards)");
            track.Add(frames[i]);
        }
    }
}

/// <summary>The common CRC-32 (as zip uses), enough to tell a damaged file from a whole one.</summary>
static class Crc32
{
    static readonly uint[] Table = MakeTable();

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            // One round per bit of the index: shift right, and mix in the polynomial when the bit
            // shifted out was 1. Index 128 shifts down to 1 in seven rounds, and the eighth makes
            // the entry 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    /// <summary>
    /// Starts from all ones and inverts at the end, as zip's CRC-32 does; the table handles a whole
    /// byte per step. Empty input gives 0.
    /// </summary>
    public static uint Of(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = Table[(c ^ b) & 0xff] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
