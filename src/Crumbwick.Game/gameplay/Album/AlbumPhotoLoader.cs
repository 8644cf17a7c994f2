using System.Collections.Concurrent;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Storage;

namespace Crumbwick.Game.Album;

/// <summary>
/// Reads the album off the main thread: first the sidecars, then, on request, the pictures of the cards
/// the player can see. One worker thread does one picture at a time, the newest request first, so the
/// memory in use is one photo file and a few of its rows beside the small copies asked for; requests for
/// cards scrolled away are dropped before they are read. A card's picture comes from its thumbnail in
/// <c>album/thumbnails/</c>, made once from the photo and kept; the large view decodes the photo itself,
/// shrunk to what a texture holds.
/// </summary>
public sealed class AlbumPhotoLoader : IDisposable
{
    /// <summary>Largest photo file read (a 576 × 576 photo is well under 1 MB).</summary>
    public const long MAX_PHOTO_BYTES = 48L * 1024 * 1024;

    /// <summary>Largest thumbnail file read back before it is made again from the photo.</summary>
    public const long MAX_THUMBNAIL_BYTES = 1024 * 1024;

    public const string THUMBNAIL_FOLDER = "thumbnails";

    /// <summary>A picture read: its pixels (RGBA, rows from the top), or the reason it cannot be shown.</summary>
    public sealed record Picture(int Key, AlbumEntry Entry, int Side, byte[]? Rgba, int Width, int Height, string? Error);

    private readonly object m_gate = new();
    private readonly List<(int Key, AlbumEntry Entry, int Side, bool Kept)> m_requests = new();
    private readonly ConcurrentQueue<Picture> m_done = new();
    private readonly Thread m_worker;
    private string? m_folder;
    private List<AlbumEntry>? m_entries;
    private List<string>? m_problems;
    private bool m_stopping;
    private int m_busy;

    /// <summary>Starts reading the sidecars of <paramref name="folder"/> (none: an empty album).</summary>
    public AlbumPhotoLoader(string? folder)
    {
        m_folder = folder;
        if (folder == null)
        {
            m_entries = new List<AlbumEntry>();
            m_problems = new List<string>();
        }

        m_worker = new Thread(Work) { IsBackground = true, Name = "Album reader" };
        m_worker.Start();
    }

    /// <summary>Whether a request is waiting or being read.</summary>
    public bool IsBusy
    {
        get
        {
            lock (m_gate)
            {
                return m_requests.Count > 0 || m_busy > 0 || m_folder != null;
            }
        }
    }

    /// <summary>The entries and the lines about sidecars left out, once the sidecars are read (newest first).</summary>
    public bool TryTakeEntries(out List<AlbumEntry> entries, out List<string> problems)
    {
        lock (m_gate)
        {
            entries = m_entries!;
            problems = m_problems!;
            if (m_entries == null)
            {
                return false;
            }

            m_entries = null;
            m_problems = null;
            return true;
        }
    }

    /// <summary>
    /// Asks for the picture of <paramref name="entry"/> with its longer side at most <paramref name="side"/>;
    /// <paramref name="kept"/> reads and keeps the thumbnail instead of the photo.
    /// </summary>
    public void Request(int key, AlbumEntry entry, int side, bool kept)
    {
        lock (m_gate)
        {
            m_requests.RemoveAll(r => r.Key == key);
            m_requests.Add((key, entry, side, kept));
            Monitor.Pulse(m_gate);
        }
    }

    /// <summary>Drops a request that is not read yet.</summary>
    public void Cancel(int key)
    {
        lock (m_gate)
        {
            m_requests.RemoveAll(r => r.Key == key);
        }
    }

    /// <summary>A picture read since the last call.</summary>
    public bool TryTake(out Picture picture) => m_done.TryDequeue(out picture!);

    public void Dispose()
    {
        lock (m_gate)
        {
            m_stopping = true;
            m_requests.Clear();
            Monitor.Pulse(m_gate);
        }
    }

    /// <summary>The thumbnail of an entry: read back when it is there and not older than the photo, otherwise made from the photo and stored.</summary>
    public static bool TryThumbnail(AlbumEntry entry, int side, out byte[] rgba, out int width, out int height, out string error)
    {
        var photo = AlbumStore.PhotoPath(entry);
        var folder = Path.Combine(Path.GetDirectoryName(photo) ?? ".", THUMBNAIL_FOLDER);
        var path = Path.Combine(folder, Path.GetFileNameWithoutExtension(entry.Photo) + ".png");
        try
        {
            if (File.Exists(path) && File.GetLastWriteTimeUtc(path) >= File.GetLastWriteTimeUtc(photo)
                && PhotoShrinker.TryDecode(OutsideFile.ReadAllBytes(path, MAX_THUMBNAIL_BYTES), side, out rgba, out width, out height, out _)
                && Math.Max(width, height) == Math.Min(side, Math.Max(width, height)))
            {
                error = string.Empty;
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A thumbnail that cannot be read is made again.
        }

        if (!TryPhoto(entry, side, out rgba, out width, out height, out error))
        {
            return false;
        }

        try
        {
            Png.Write(path, rgba, width, height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The album still shows it; the thumbnail is made again next time.
        }

        return true;
    }

    /// <summary>The photo of an entry with its longer side at most <paramref name="side"/>.</summary>
    public static bool TryPhoto(AlbumEntry entry, int side, out byte[] rgba, out int width, out int height, out string error)
    {
        byte[] data;
        try
        {
            data = OutsideFile.ReadAllBytes(AlbumStore.PhotoPath(entry), MAX_PHOTO_BYTES);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            rgba = [];
            width = height = 0;
            error = e.Message;
            return false;
        }

        return PhotoShrinker.TryDecode(data, side, out rgba, out width, out height, out error);
    }

    private void Work()
    {
        while (true)
        {
            (int Key, AlbumEntry Entry, int Side, bool Kept) request;
            string? folder;
            lock (m_gate)
            {
                while (!m_stopping && m_folder == null && m_requests.Count == 0)
                {
                    Monitor.Wait(m_gate);
                }

                if (m_stopping)
                {
                    return;
                }

                folder = m_folder;
                request = folder == null ? m_requests[^1] : default;
                if (folder == null)
                {
                    m_requests.RemoveAt(m_requests.Count - 1);
                    m_busy++;
                }
            }

            if (folder != null)
            {
                var problems = new List<string>();
                var entries = AlbumStore.Read(folder, problems);
                lock (m_gate)
                {
                    m_entries = entries;
                    m_problems = problems;
                    m_folder = null;
                }

                continue;
            }

            byte[] rgba;
            int width, height;
            string error;
            bool ok;
            try
            {
                ok = request.Kept
                    ? TryThumbnail(request.Entry, request.Side, out rgba, out width, out height, out error)
                    : TryPhoto(request.Entry, request.Side, out rgba, out width, out height, out error);
            }
            catch (OutOfMemoryException)
            {
                (ok, rgba, width, height, error) = (false, [], 0, 0, "it is too large to read");
            }

            m_done.Enqueue(new Picture(request.Key, request.Entry, request.Side, ok ? rgba : null, width, height, ok ? null : error));
            lock (m_gate)
            {
                m_busy--;
            }
        }
    }
}
