using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Crumbwick.Engine.Input;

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
    /// <summary>The format written; files of a higher number are refused.</summary>
    public const ushort FORMAT_VERSION = 1;

    public const string EXTENSION = ".cwreplay";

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
            using var r = new BinaryReader(gzip, Encoding.UTF8);
            var file = new ReplayFile
            {
                GameVersion = r.ReadString(),
                LevelSource = r.ReadString(),
                LevelHash = r.ReadString(),
                Scenario = r.ReadString(),
                LevelNumber = r.ReadInt32(),
                Seed = r.ReadInt32(),
                FixedStepPhase = r.ReadDouble(),
                TimeScale = r.ReadSingle(),
                ScreenWidth = r.ReadInt32(),
                ScreenHeight = r.ReadInt32(),
                ScreenDpi = r.ReadSingle(),
                StartFrame = ReadFrame(r),
                HeldBeforeStart = r.ReadBoolean(),
                RecordedAt = DateTimeOffset.FromUnixTimeMilliseconds(r.ReadInt64()),
                Stars = r.ReadInt32(),
                Good = r.ReadInt32(),
                GoodTotal = r.ReadInt32(),
                Bad = r.ReadInt32(),
            };
            var frames = r.ReadInt32();
            if (frames < 0 || frames > 10_000_000)
            {
                error = "it is damaged (its frame count is not valid)";
                return null;
            }

            for (var i = 0; i < frames; i++)
            {
                file.Frames.Add(ReadFrame(r));
            }

            var actions = r.ReadInt32();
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
            for (var i = 0; i < changes; i++)
            {
                var frame = r.ReadInt32();
                var width = r.ReadInt32();
                var height = r.ReadInt32();
                if (frame < 0 || frame >= frames || width <= 0 || height <= 0 || (i > 0 && frame < file.ScreenChanges[^1].Frame))
                {
                    error = "it is damaged (a screen change is not valid)";
                    return null;
                }

                file.ScreenChanges.Add((frame, width, height));
            }

            if (file.LevelSource.Length == 0 || file.LevelNumber < 0 || file.ScreenWidth <= 0 || file.ScreenHeight <= 0)
            {
                error = "it is damaged (its header is not valid)";
                return null;
            }

            error = string.Empty;
            return file;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or FormatException or ArgumentOutOfRangeException)
        {
            error = "it is damaged (its contents cannot be read)";
            return null;
        }
    }

    /// <summary>Reads a replay file; none with one line naming the file and saying why.</summary>
    public static ReplayFile? TryLoad(string path, out string error)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the replay {path} cannot be read: {e.Message}";
            return null;
        }

        var file = TryRead(bytes, out var why);
        error = file == null ? $"the replay {path} cannot be played: {why}." : string.Empty;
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

    private static void WriteFrame(BinaryWriter w, ReplayFrame frame)
    {
        w.Write(frame.DeltaTime);
        w.Write((byte)((frame.Input.PointerHeld ? 1 : 0) | (frame.Input.BackPressed ? 2 : 0) | ((int)frame.Input.KeysPressed << 2) | (frame.Input.PointerHovers ? AIMS_FLAG : 0)));
        w.Write(frame.Input.PointerPosition.X);
        w.Write(frame.Input.PointerPosition.Y);
    }

    private static ReplayFrame ReadFrame(BinaryReader r)
    {
        var dt = r.ReadSingle();
        var flags = r.ReadByte();
        var x = r.ReadSingle();
        var y = r.ReadSingle();
        if (flags >= AIMS_FLAG * 2 || !float.IsFinite(dt) || !float.IsFinite(x) || !float.IsFinite(y))
        {
            throw new InvalidDataException();
        }

        return new ReplayFrame(dt, new InputFrame((flags & 1) != 0, new Vector2(x, y), (flags & 2) != 0, (InputKeys)((flags & (AIMS_FLAG - 1)) >> 2), PointerHovers: (flags & AIMS_FLAG) != 0));
    }
}
