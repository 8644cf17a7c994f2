using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Crumbwick.Engine.Input;
using Crumbwick.Engine.Storage;
using Crumbwick.Game.Content.Levels;

namespace Crumbwick.Game.Replays;

/// <summary>What a replay makes the game do in one frame besides the pointer.</summary>
public enum ReplayAction : byte
{
    /// <summary>Continue pressed without the button (the autopilot's fallback when no button takes its tap).</summary>
    Continue = 1,
}

/// <summary>One recorded frame: its time step and the pointer and back key it saw.</summary>
public readonly record struct ReplayFrame(float DeltaTime, InputFrame Input);

/// <summary>
/// One level played from the moment it registered until its end-of-level presentation began: the level
/// (file name and content hash), the seed it was played with, the clock and screen it started on, every
/// frame's time step and input, and the result it gave. Read and written in the format described in
/// docs/replay-format.md; a damaged file or one of a newer format is refused with one line.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>
    /// The format written; files of a higher number are refused. Format 2 has format 1's fields; its
    /// pointer drags were piped measured against the drawn tray, format 1's against the screen's width.
    /// Format 3 adds the nozzle's key settings to the header, the keys' and gamepad's direction and pipe
    /// action to the frames that have them, and the difficulty after the screen changes.
    /// </summary>
    public const ushort FORMAT_VERSION = 3;
    /// <summary>The key speed setting (percent) the level was played with; 100 before format 3.</summary>
    public int KeySpeedPercent { get; set; } = 100;

    /// <summary>The key hold delay setting (percent) the level was played with; 100 before format 3.</summary>
    public int HoldDelayPercent { get; set; } = 100;

    /// <summary>The pipe key toggled (rather than held) when the level was played; false before format 3.</summary>
    public bool PipeToggles { get; set; }

    /// <summary>The format the file was written in (<see cref="FORMAT_VERSION"/> for one made by this game).</summary>
    public ushort Format { get; init; } = FORMAT_VERSION;

    public const string EXTENSION = ".cwreplay";

    /// <summary>
    /// Most frames a replay may hold: an hour at 144 frames a second, far more than the longest level
    /// lasts (a level has at most 8 stages of at most a minute of piping each).
    /// </summary>
    public const int MAX_FRAMES = 518_400;

    /// <summary>Larger files are refused unread (a replay of <see cref="MAX_FRAMES"/> frames compresses to well under this).</summary>
    public const long MAX_FILE_BYTES = 16L << 20;

    /// <summary>Most bytes the payload may decompress to: the fields of <see cref="MAX_FRAMES"/> frames, actions and screen changes, and room to spare.</summary>
    public const long MAX_PAYLOAD_BYTES = 48L << 20;

    /// <summary>Longest text field (game version, level file, hash, scenario name), in bytes.</summary>
    public const int MAX_TEXT_BYTES = 4096;

    /// <summary>Largest screen side a replay may give, in pixels.</summary>
    public const int MAX_SCREEN_SIDE = 16384;

    /// <summary>The time scale a replay may give: above 0 and at most this.</summary>
    public const float MAX_TIME_SCALE = 100f;

    /// <summary>Longest recorded frame step: the engine clamps a frame to a third of a second.</summary>
    public const float MAX_FRAME_SECONDS = 1f / 3f + 1e-4f;

    private static readonly byte[] Magic = "CRUMBRPL"u8.ToArray();

    public string GameVersion { get; set; } = string.Empty;

    /// <summary>The level file the level came from ("levels/01_circle.json").</summary>
    public string LevelSource { get; set; } = string.Empty;

    /// <summary>SHA-256 of the level file's text when recorded.</summary>
    public string LevelHash { get; set; } = string.Empty;

    /// <summary>The scenario's name ("circle").</summary>
    public string Scenario { get; set; } = string.Empty;

    /// <summary>The stored level number when it was played (0 for the first level).</summary>
    public int LevelNumber { get; set; }

    /// <summary>The random generator is seeded with this when the level registers.</summary>
    public int Seed { get; set; }

    /// <summary>Time gathered towards the next physics step when the level registered.</summary>
    public double FixedStepPhase { get; set; }

    public float TimeScale { get; set; } = 1f;

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public float ScreenDpi { get; set; } = 96f;

    /// <summary>The frame in which the level registered: its time step and input (also fed to the frames before it on playback).</summary>
    public ReplayFrame StartFrame { get; set; }

    /// <summary>Whether the pointer was held the frame before the level registered.</summary>
    public bool HeldBeforeStart { get; set; }

    /// <summary>When it was recorded (UTC).</summary>
    public DateTimeOffset RecordedAt { get; set; }

    public int Stars { get; set; }

    public int Good { get; set; }

    public int GoodTotal { get; set; }

    public int Bad { get; set; }

    public List<ReplayFrame> Frames { get; } = new();

    /// <summary>(frame index, action) in frame order.</summary>
    public List<(int Frame, ReplayAction Action)> Actions { get; } = new();

    /// <summary>(frame index, width, height): the screen from that frame on, when the window was resized during the level.</summary>
    public List<(int Frame, int Width, int Height)> ScreenChanges { get; } = new();

    /// <summary>The difficulty the level was played in; Classic for files of format 2 and older.</summary>
    public DifficultyMode Difficulty { get; set; }

    /// <summary>
    /// Whether a prize box waited on the level's start screen when it was recorded (and what it gave), so
    /// playback opens one too and the presses that went to it go to it again. None before format 3.
    /// </summary>
    public ReplayPrizeBox PrizeBox { get; set; }


    /// <summary>The screen size in a frame of the recording.</summary>
    public (int Width, int Height) ScreenAt(int frame)
    {
        var size = (ScreenWidth, ScreenHeight);
        foreach (var change in ScreenChanges)
        {
            if (change.Frame > frame)
            {
                break;
            }

            size = (change.Width, change.Height);
        }

        return size;
    }

    /// <summary>"level=N scenario=NAME stars=S good=G/GT bad=B": the result fields of the autoplay line.</summary>
    public string ResultLine => FormatResult(LevelNumber + 1, Scenario, Stars, Good, GoodTotal, Bad);

    public static string FormatResult(int shownLevel, string scenario, int stars, int good, int goodTotal, int bad) =>
        string.Create(CultureInfo.InvariantCulture, $"level={shownLevel} scenario={scenario} stars={stars} good={good}/{goodTotal} bad={bad}");

    /// <summary>How it ranks against another replay of the same level: more stars, then more good, then fewer bad contacts.</summary>
    public static int CompareResults(ReplayFile a, ReplayFile b)
    {
        var c = a.Stars.CompareTo(b.Stars);
        if (c == 0)
        {
            c = a.Good.CompareTo(b.Good);
        }

        return c != 0 ? c : b.Bad.CompareTo(a.Bad);
    }

    public byte[] ToBytes()
    {
        using var payload = new MemoryStream();
        using (var gzip = new GZipStream(payload, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(gzip, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(GameVersion);
            w.Write(LevelSource);
            w.Write(LevelHash);
            w.Write(Scenario);
            w.Write(LevelNumber);
            w.Write(Seed);
            w.Write(FixedStepPhase);
            w.Write(TimeScale);
            w.Write(ScreenWidth);
            w.Write(ScreenHeight);
            w.Write(ScreenDpi);
            w.Write(KeySpeedPercent);
            w.Write(HoldDelayPercent);
            w.Write(PipeToggles);
            WriteFrame(w, StartFrame);
            w.Write(HeldBeforeStart);
            w.Write(RecordedAt.ToUnixTimeMilliseconds());
            w.Write(Stars);
            w.Write(Good);
            w.Write(GoodTotal);
            w.Write(Bad);
            w.Write(Frames.Count);
            foreach (var frame in Frames)
            {
                WriteFrame(w, frame);
            }

            w.Write(Actions.Count);
            foreach (var (frame, action) in Actions)
            {
                w.Write(frame);
                w.Write((byte)action);
            }

            w.Write(ScreenChanges.Count);
            foreach (var (frame, width, height) in ScreenChanges)
            {
                w.Write(frame);
                w.Write(width);
                w.Write(height);
            }

            w.Write((byte)PrizeBox);
            w.Write((byte)Difficulty);
        }

        var body = payload.ToArray();
        using var file = new MemoryStream();
        file.Write(Magic);
        using var header = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true);
        header.Write(FORMAT_VERSION);
        header.Write(body.Length);
        header.Write(body);
        header.Write(SHA256.HashData(body));
        header.Flush();
        return file.ToArray();
    }

    /// <summary>Reads a replay; none with one line saying why (not a replay, a newer format, damaged).</summary>
    public static ReplayFile? TryRead(ReadOnlySpan<byte> bytes, out string error)
    {
        if (bytes.Length < Magic.Length + 6 || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            error = "it is not a Crumbwick replay";
            return null;
        }

        var version = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(bytes[Magic.Length..]);
        if (version > FORMAT_VERSION || version == 0)
        {
            error = $"it was written in replay format {version}, newer than this game reads ({FORMAT_VERSION}); update the game to play it";
            return null;
        }

        var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes[(Magic.Length + 2)..]);
        var start = Magic.Length + 6;
        if (length < 0 || (long)start + length + 32 != bytes.Length)
        {
            error = "it is damaged (its length does not match)";
            return null;
        }

        var body = bytes.Slice(start, length);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes.Slice(start + length, 32)))
        {
            error = "it is damaged (its checksum does not match)";
            return null;
        }

        try
        {
            using var gzip = new GZipStream(new MemoryStream(body.ToArray()), CompressionMode.Decompress);
            using var r = new BinaryReader(new BoundedStream(gzip, MAX_PAYLOAD_BYTES), Encoding.UTF8);
            var file = new ReplayFile
            {
                Format = version,
                GameVersion = ReadText(r),
                LevelSource = ReadText(r),
                LevelHash = ReadText(r),
                Scenario = ReadText(r),
                LevelNumber = r.ReadInt32(),
                Seed = r.ReadInt32(),
                FixedStepPhase = r.ReadDouble(),
                TimeScale = r.ReadSingle(),
                ScreenWidth = r.ReadInt32(),
                ScreenHeight = r.ReadInt32(),
                ScreenDpi = r.ReadSingle(),
                KeySpeedPercent = version >= 3 ? r.ReadInt32() : 100,
                HoldDelayPercent = version >= 3 ? r.ReadInt32() : 100,
                PipeToggles = version >= 3 && r.ReadBoolean(),
                StartFrame = ReadFrame(r, version),
                HeldBeforeStart = r.ReadBoolean(),
                RecordedAt = DateTimeOffset.FromUnixTimeMilliseconds(r.ReadInt64()),
                Stars = r.ReadInt32(),
                Good = r.ReadInt32(),
                GoodTotal = r.ReadInt32(),
                Bad = r.ReadInt32(),
            };
            if (HeaderProblem(file) is { } problem)
            {
                error = $"it is damaged ({problem})";
                return null;
            }

            var frames = r.ReadInt32();
            if (frames < 0 || frames > MAX_FRAMES)
            {
                error = $"it is damaged (its frame count {frames} is not from 0 to {MAX_FRAMES})";
                return null;
            }

            // The list grows as frames are read, so a count the payload does not hold costs nothing.
            for (var i = 0; i < frames; i++)
            {
                file.Frames.Add(ReadFrame(r, version));
            }

            var actions = r.ReadInt32();
            if (actions < 0 || actions > frames)
            {
                error = "it is damaged (its action count is not valid)";
                return null;
            }

            for (var i = 0; i < actions; i++)
            {
                var frame = r.ReadInt32();
                var action = (ReplayAction)r.ReadByte();
                if (frame < 0 || frame >= frames || !Enum.IsDefined(action))
                {
                    error = "it is damaged (an action is not valid)";
                    return null;
                }

                file.Actions.Add((frame, action));
            }

            var changes = r.ReadInt32();
            if (changes < 0 || changes > frames)
            {
                error = "it is damaged (its screen change count is not valid)";
                return null;
            }

            for (var i = 0; i < changes; i++)
            {
                var frame = r.ReadInt32();
                var width = r.ReadInt32();
                var height = r.ReadInt32();
                if (frame < 0 || frame >= frames || !ScreenSide(width) || !ScreenSide(height) || (i > 0 && frame < file.ScreenChanges[^1].Frame))
                {
                    error = "it is damaged (a screen change is not valid)";
                    return null;
                }

                file.ScreenChanges.Add((frame, width, height));
            }

            if (version >= 3)
            {
                var box = (ReplayPrizeBox)r.ReadByte();
                if (!Enum.IsDefined(box))
                {
                    error = "it is damaged (its prize box is not valid)";
                    return null;
                }

                file.PrizeBox = box;
                var difficulty = (DifficultyMode)r.ReadByte();
                if (!Enum.IsDefined(difficulty))
                {
                    error = "it is damaged (its difficulty is not valid)";
                    return null;
                }

                file.Difficulty = difficulty;
            }

            error = string.Empty;
            return file;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or FormatException or ArgumentOutOfRangeException or DecoderFallbackException)
        {
            error = "it is damaged (its contents cannot be read)";
            return null;
        }
    }

    /// <summary>What is wrong with the fields before the frames, or none: every number a player would use has a bound.</summary>
    private static string? HeaderProblem(ReplayFile file)
    {
        if (file.LevelSource.Length == 0 || file.LevelNumber < 0)
        {
            return "its header is not valid";
        }

        if (!ScreenSide(file.ScreenWidth) || !ScreenSide(file.ScreenHeight))
        {
            return $"its screen size is not from 1 to {MAX_SCREEN_SIDE} pixels a side";
        }

        if (!float.IsFinite(file.ScreenDpi) || file.ScreenDpi < 1f || file.ScreenDpi > 10_000f)
        {
            return "its screen density is not from 1 to 10000 dpi";
        }

        if (file.KeySpeedPercent is < ControlSettings.MIN_SPEED or > ControlSettings.MAX_SPEED || file.HoldDelayPercent is < 0 or > ControlSettings.MAX_HOLD_DELAY)
        {
            return "its key settings are out of their bounds";
        }

        if (!float.IsFinite(file.TimeScale) || file.TimeScale <= 0f || file.TimeScale > MAX_TIME_SCALE)
        {
            return $"its time scale is not above 0 and at most {MAX_TIME_SCALE}";
        }

        if (!double.IsFinite(file.FixedStepPhase) || file.FixedStepPhase < 0 || file.FixedStepPhase > 1)
        {
            return "its physics phase is not from 0 to 1 second";
        }

        if (file.Stars is < 0 or > 3 || file.Good < 0 || file.GoodTotal < 0 || file.Bad < 0)
        {
            return "its result is not valid";
        }

        return null;
    }

    private static bool ScreenSide(int pixels) => pixels is > 0 and <= MAX_SCREEN_SIDE;

    /// <summary>A <see cref="BinaryWriter"/> string of at most <see cref="MAX_TEXT_BYTES"/> bytes, valid UTF-8.</summary>
    private static string ReadText(BinaryReader r)
    {
        var length = r.Read7BitEncodedInt();
        if (length < 0 || length > MAX_TEXT_BYTES)
        {
            throw new InvalidDataException();
        }

        var bytes = r.ReadBytes(length);
        if (bytes.Length != length)
        {
            throw new EndOfStreamException();
        }

        return StrictUtf8.GetString(bytes);
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads a replay file; none with one line naming the file and saying why.</summary>
    public static ReplayFile? TryLoad(string path, out string error)
    {
        byte[] bytes;
        try
        {
            // Only a regular file of at most the limit: a FIFO or a device is refused without blocking or reading it.
            bytes = OutsideFile.ReadAllBytes(path, MAX_FILE_BYTES);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the replay {ErrorText.Escape(path)} cannot be read: {ErrorText.Escape(e is OutsideFileException outside ? outside.Reason : e.Message)}";
            return null;
        }

        var file = TryRead(bytes, out var why);
        error = file == null ? $"the replay {ErrorText.Escape(path)} cannot be played: {why}." : string.Empty;
        return file;
    }

    /// <summary>Writes the replay to <paramref name="path"/>, replacing it atomically.</summary>
    public void Save(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temp = path + ".tmp";
        File.WriteAllBytes(temp, ToBytes());
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Frame flag: the pointer hovered and aimed the nozzle (a desktop mouse with aiming on).</summary>
    private const int AIMS_FLAG = 32;

    /// <summary>Frame flag (format 3): the keys or gamepad asked the nozzle for something; the direction and the pipe action follow.</summary>
    private const int NOZZLE_FLAG = 64;

    private static void WriteFrame(BinaryWriter w, ReplayFrame frame)
    {
        var actions = frame.Input.Actions is { } a && a != default ? a : (NozzleActions?)null;
        w.Write(frame.DeltaTime);
        w.Write((byte)((frame.Input.PointerHeld ? 1 : 0) | (frame.Input.BackPressed ? 2 : 0) | ((int)frame.Input.KeysPressed << 2) | (frame.Input.PointerHovers ? AIMS_FLAG : 0) | (actions != null ? NOZZLE_FLAG : 0)));
        w.Write(frame.Input.PointerPosition.X);
        w.Write(frame.Input.PointerPosition.Y);
        if (actions is { } nozzle)
        {
            w.Write(nozzle.Direction.X);
            w.Write(nozzle.Direction.Y);
            w.Write((byte)((nozzle.PipeHeld ? 1 : 0) | (nozzle.PipePressed ? 2 : 0)));
        }
    }

    private static ReplayFrame ReadFrame(BinaryReader r, int version)
    {
        var dt = r.ReadSingle();
        var flags = r.ReadByte();
        var x = r.ReadSingle();
        var y = r.ReadSingle();
        var limit = version >= 3 ? NOZZLE_FLAG * 2 : AIMS_FLAG * 2;
        if (flags >= limit || !float.IsFinite(dt) || dt < 0f || dt > MAX_FRAME_SECONDS || !float.IsFinite(x) || !float.IsFinite(y) || MathF.Abs(x) > 1e6f || MathF.Abs(y) > 1e6f)
        {
            throw new InvalidDataException();
        }

        NozzleActions? actions = null;
        if ((flags & NOZZLE_FLAG) != 0)
        {
            var direction = new Vector2(r.ReadSingle(), r.ReadSingle());
            var pipe = r.ReadByte();
            if (!float.IsFinite(direction.X) || !float.IsFinite(direction.Y) || direction.Length() > 1.001f || pipe > 3)
            {
                throw new InvalidDataException();
            }

            actions = new NozzleActions(direction, (pipe & 1) != 0, (pipe & 2) != 0);
        }

        return new ReplayFrame(dt, new InputFrame((flags & 1) != 0, new Vector2(x, y), (flags & 2) != 0, (InputKeys)((flags & (AIMS_FLAG - 1)) >> 2), PointerHovers: (flags & AIMS_FLAG) != 0, Actions: actions));
    }
}

/// <summary>A read-only view of a stream that ends with <see cref="InvalidDataException"/> past a number of bytes: a small payload cannot inflate without end.</summary>
internal sealed class BoundedStream(Stream inner, long limit) : Stream
{
    private long m_read;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position { get => m_read; set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var read = inner.Read(buffer);
        m_read += read;
        if (m_read > limit)
        {
            throw new InvalidDataException("the payload is larger than a replay can be");
        }

        return read;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}

/// <summary>A prize box on a recorded level's start screen: none, one giving a cosmetic, one giving coins (everything was owned).</summary>
public enum ReplayPrizeBox : byte
{
    None = 0,
    Prize = 1,
    Coins = 2,
}
