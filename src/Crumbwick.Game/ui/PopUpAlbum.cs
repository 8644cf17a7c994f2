using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Album;
using Crumbwick.Game.Content.Album;
using Crumbwick.Game.Content;
using QZCore;

namespace QZUserInterface
{
    /// <summary>
    /// The album: every finished cake's photo in a scrolling grid, newest first, with its stars and level.
    /// Choosing one shows it large with its date and, when its replay is still kept and the program can
    /// play replays, a button that plays it.
    /// The album may hold thousands of photos, so nothing is read on the main thread: the sidecars and
    /// the pictures are read by an <see cref="AlbumPhotoLoader"/>. Only the rows in view (and one row each
    /// side) have cards; scrolling moves the cards to the entries that come into view, and the pictures of
    /// entries that leave are freed, so memory stays the same whatever the album's size.
    /// </summary>
    public sealed class PopUpAlbum : PopUpBase
    {
        /// <summary>The longer side of a card's picture (the card shows it at about this size).</summary>
        public const int THUMBNAIL_SIDE = 256;

        /// <summary>The longer side of the large view's picture (within what a texture holds).</summary>
        public const int LARGE_SIDE = 1024;

        /// <summary>Rows of cards kept beyond each edge of the view, so a short scroll shows pictures at once.</summary>
        public const int SPARE_ROWS = 1;

        private const int LARGE_KEY = -1;

        /// <summary>Plays a replay file; set by the program (none hides the play button).</summary>
        public static Action<string>? ReplayLauncher { get; set; }

        /// <summary>Races a replay file's ghost in a game of its own; set by the program (none hides the race button).</summary>
        public static Action<string>? GhostLauncher { get; set; }

        /// <summary>The album folder shown; set by the program.</summary>
        public static string? Folder { get; set; }

        public ShowcaseScroll? m_scroll;
        public SceneObject? m_grid;
        public Text? m_emptyText;
        public Text? m_loadingText;
        public SceneObject? m_detail;
        public Image? m_detailPhoto;
        public Text? m_detailTitle;
        public Text? m_detailInfo;
        public Image[] m_detailStars = Array.Empty<Image>();
        public Button? m_playButton;
        public Button? m_raceButton;
        public Button? m_shareButton;
        public Func<SceneObject, AlbumCard>? m_cardBuilder;
        public float m_cellHeight = 400f;
        public int m_columns = 3;

        private readonly Dictionary<int, AlbumCard> m_cards = new();
        private readonly Stack<AlbumCard> m_spareCards = new();
        private readonly Dictionary<int, Texture2D> m_pictures = new();
        private readonly HashSet<int> m_failed = new();
        private readonly HashSet<AlbumEntry> m_reported = new();
        private readonly HashSet<int> m_asked = new();
        private AlbumPhotoLoader? m_loader;
        private List<AlbumEntry> m_entries = new();
        private bool m_read;
        private AlbumEntry? m_shown;
        private Texture2D? m_large;

        static PopUpAlbum()
        {
            StaticState.Register(() =>
            {
                ReplayLauncher = null;
                GhostLauncher = null;
                Folder = null;
            });
        }

        public IReadOnlyList<AlbumEntry> Entries => m_entries;

        public AlbumEntry? Shown => m_shown;

        /// <summary>Whether the sidecars are read and every picture asked for has arrived.</summary>
        public bool IsSettled => m_read && m_loader is { IsBusy: false };

        /// <summary>The cards in use, by entry index.</summary>
        public IReadOnlyDictionary<int, AlbumCard> Cards => m_cards;

        /// <summary>Pictures held in memory now (cards' and the large one).</summary>
        public int PicturesHeld => m_pictures.Count + (m_large != null ? 1 : 0);

        /// <summary>The large view's picture, once it has arrived.</summary>
        public Texture2D? LargePicture => m_large;

        /// <summary>Opens the album over everything.</summary>
        public static PopUpAlbum? Open()
        {
            var root = AlbumContent.Build();
            var popUp = InitialisePopup<PopUpAlbum>(root);
            if (popUp == null)
            {
                SceneObject.Destroy(root);
                return null;
            }

            popUp.Fill();
            return popUp;
        }

        /// <summary>Starts reading the album folder; the cards come once its sidecars are read.</summary>
        public void Fill()
        {
            m_loader?.Dispose();
            m_loader = new AlbumPhotoLoader(Folder);
            m_read = false;
            m_emptyText?.SceneObject.SetActive(false);
            m_loadingText?.SceneObject.SetActive(true);
        }

        /// <summary>Shows the photo of entry <paramref name="index"/> large; the picture follows once it is read.</summary>
        public void Show(int index)
        {
            if (index < 0 || index >= m_entries.Count || m_detail == null)
            {
                return;
            }

            m_shown = m_entries[index];
            FreeLarge();
            SetPicture(m_detailPhoto, null);
            m_detailPhoto?.GetComponent<AlbumSpotOverlay>()?.Show(null);
            m_loader?.Request(LARGE_KEY, m_shown, LARGE_SIDE, kept: false);
            if (m_detailTitle != null)
            {
                m_detailTitle.Value = StarCardCaption.WithDifficulty($"{m_shown.Name} · {m_shown.Scenario}", m_shown.Mode);
            }

            if (m_detailInfo != null)
            {
                m_detailInfo.Value = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{m_shown.Date.ToLocalTime():d MMM yyyy, HH:mm}   good {m_shown.Good}/{m_shown.GoodTotal}   bad {m_shown.Bad}");
            }

            for (var i = 0; i < m_detailStars.Length; i++)
            {
                Crumbwick.Game.Content.StarArt.Show(m_detailStars[i], i < m_shown.Stars);
            }

            m_playButton?.SceneObject.SetActive(ReplayPathOf(m_shown) != null && ReplayLauncher != null);
            m_raceButton?.SceneObject.SetActive(ReplayPathOf(m_shown) != null && GhostLauncher != null);
            m_shareButton?.SceneObject.SetActive(Folder != null);
            m_detail.SetActive(true);
        }

        /// <summary>Back from the large photo to the grid.</summary>
        public void HideDetail()
        {
            m_detail?.SetActive(false);
            m_shown = null;
            m_loader?.Cancel(LARGE_KEY);
            FreeLarge();
        }

        /// <summary>Plays the shown photo's replay.</summary>
        public void PlayShownReplay()
        {
            // The path is looked up again rather than remembered from Show, so a replay deleted in
            // the meantime is not launched.
            if (m_shown != null && ReplayPathOf(m_shown) is { } path)
            {
                ReplayLauncher?.Invoke(path);
            }
        }

        /// <summary>Races the shown photo's replay: its ghost runs beside the player.</summary>
        public void RaceShownGhost()
        {
            if (m_shown != null && ReplayPathOf(m_shown) is { } path)
            {
                GhostLauncher?.Invoke(path);
            }
        }

        /// <summary>Opens the share dialog over the large photo: it writes a cake of the photo's level, best run and photo.</summary>
        public Crumbwick.Game.UI.Sharing.ShareDialog? ShareShown()
        {
            if (m_shown == null || m_detail == null || Folder == null)
            {
                return null;
            }

            var entry = m_shown;
            var data = Path.GetDirectoryName(Path.GetFullPath(Folder)) ?? ".";
            return Crumbwick.Game.UI.Sharing.ShareDialog.Open(m_detail, World.Preferences, $"{entry.Name} · {entry.Scenario}", (string maker, string? folder, out string error) =>
                Crumbwick.Game.Sharing.CakeExport.FromAlbum(entry, data, folder, maker, out error));
        }

        /// <summary>The replay of an entry, when it is still kept in the replays folder beside the album.</summary>
        public static string? ReplayPathOf(AlbumEntry entry)
        {
            if (entry.Replay == null || Folder == null)
            {
                return null;
            }

            // The replays folder is found from the album folder's parent; a path without a parent
            // falls back to the working directory.
            var data = Path.GetDirectoryName(Path.GetFullPath(Folder)) ?? ".";
            var path = Path.Combine(Crumbwick.Game.Replays.ReplayLibrary.FolderIn(data), entry.Replay);
            return File.Exists(path) ? path : null;
        }

        /// <summary>
        /// Closes one layer at a time: with the large photo open, the first press returns to the
        /// grid and the next closes the pop-up.
        /// </summary>
        public void OnClosePressed()
        {
            if (m_detail != null && m_detail.ActiveSelf)
            {
                HideDetail();
                return;
            }

            Close();
        }

        protected override void Update()
        {
            if (m_loader == null)
            {
                return;
            }

            if (!m_read && m_loader.TryTakeEntries(out var entries, out var problems))
            {
                foreach (var line in problems)
                {
                    Log.Error(line);
                }

                m_entries = entries;
                m_read = true;
                m_loadingText?.SceneObject.SetActive(false);
                m_emptyText?.SceneObject.SetActive(m_entries.Count == 0);
                if (m_scroll != null)
                {
                    m_scroll.m_contentHeight = ((m_entries.Count + m_columns - 1) / m_columns * m_cellHeight) + 40f;
                }
            }

            while (m_loader.TryTake(out var picture))
            {
                Receive(picture);
            }

            if (m_read)
            {
                PlaceCards();
            }
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            m_loader?.Dispose();
            m_loader = null;
            foreach (var texture in m_pictures.Values)
            {
                texture.Destroy();
            }

            m_pictures.Clear();
            FreeLarge();
        }

        /// <summary>A texture of RGBA pixels given with rows from the top (a texture's row 0 is the bottom).</summary>
        public static Texture2D ToTexture(byte[] rgba, int width, int height, string name)
        {
            var texture = new Texture2D(width, height) { Name = name };
            var stride = width * 4;
            var target = texture.RawPixels;
            for (var y = 0; y < height; y++)
            {
                rgba.AsSpan(y * stride, stride).CopyTo(target.Slice((height - 1 - y) * stride, stride));
            }

            texture.Apply();
            return texture;
        }

        private void Receive(AlbumPhotoLoader.Picture picture)
        {
            if (picture.Key == LARGE_KEY)
            {
                if (!ReferenceEquals(picture.Entry, m_shown))
                {
                    return;
                }

                if (picture.Rgba == null)
                {
                    ReportOnce(picture);
                    return;
                }

                FreeLarge();
                m_large = ToTexture(picture.Rgba, picture.Width, picture.Height, picture.Entry.Photo);
                SetPicture(m_detailPhoto, m_large);
                m_detailPhoto?.GetComponent<AlbumSpotOverlay>()?.Show(m_large != null ? m_shown : null);
                return;
            }

            m_asked.Remove(picture.Key);
            if (picture.Rgba == null)
            {
                m_failed.Add(picture.Key);
                ReportOnce(picture);
                return;
            }

            if (!m_cards.TryGetValue(picture.Key, out var card) || !ReferenceEquals(card.Entry, picture.Entry))
            {
                return;
            }

            var texture = ToTexture(picture.Rgba, picture.Width, picture.Height, picture.Entry.Photo + " (small)");
            m_pictures[picture.Key] = texture;
            card.SetPhoto(texture);
        }

        /// <summary>Gives the rows in view (and the spare ones) their cards, frees those that left, and shows only the cards wholly in view.</summary>
        private void PlaceCards()
        {
            if (m_grid == null || m_cardBuilder == null || m_entries.Count == 0)
            {
                return;
            }

            var viewportRect = m_scroll?.GetComponent<RectTransform>();
            var viewHeight = viewportRect?.Size.Y ?? m_cellHeight;
            var offset = m_scroll?.Offset ?? 0f;
            var rows = (m_entries.Count + m_columns - 1) / m_columns;
            var firstRow = Math.Max(0, (int)MathF.Floor(offset / m_cellHeight) - SPARE_ROWS);
            var lastRow = Math.Min(rows - 1, (int)MathF.Floor((offset + viewHeight) / m_cellHeight) + SPARE_ROWS);
            var first = firstRow * m_columns;
            var last = Math.Min(m_entries.Count - 1, ((lastRow + 1) * m_columns) - 1);

            foreach (var index in m_cards.Keys.Where(i => i < first || i > last).ToList())
            {
                var card = m_cards[index];
                m_cards.Remove(index);
                card.Bind(-1, null);
                card.SceneObject.SetActive(false);
                m_spareCards.Push(card);
                m_loader?.Cancel(index);
                m_asked.Remove(index);
                if (m_pictures.Remove(index, out var texture))
                {
                    texture.Destroy();
                }
            }

            var width = m_grid.GetComponent<RectTransform>()!.Size.X / m_columns;
            for (var i = first; i <= last; i++)
            {
                if (!m_cards.TryGetValue(i, out var card))
                {
                    card = m_spareCards.Count > 0 ? m_spareCards.Pop() : NewCard();
                    m_cards[i] = card;
                    card.Bind(i, m_entries[i]);
                    var row = i / m_columns;
                    var column = i % m_columns;
                    card.Rect.Place(new Vector2(0f, 1f), new Vector2(width - 24f, m_cellHeight - 24f), new Vector2((column + 0.5f) * width, -((row + 0.5f) * m_cellHeight)), new Vector2(0.5f, 0.5f));
                    if (!m_failed.Contains(i) && m_asked.Add(i))
                    {
                        m_loader?.Request(i, m_entries[i], THUMBNAIL_SIDE, kept: true);
                    }
                }
            }

            // No clipping in the canvas: a card shows only while it lies wholly inside the viewport.
            if (viewportRect?.ScreenRect is not { } view)
            {
                return;
            }

            foreach (var card in m_cards.Values)
            {
                var r = card.Rect.ScreenRect;
                var inside = r.Y >= view.Y - 1f && r.YMax <= view.YMax + 1f;
                if (card.SceneObject.ActiveSelf != inside)
                {
                    card.SceneObject.SetActive(inside);
                }
            }
        }

        // One line per photo, however often its card scrolls back into view or it is opened large.
        private void ReportOnce(AlbumPhotoLoader.Picture picture)
        {
            if (m_reported.Add(picture.Entry))
            {
                Log.Error(Crumbwick.Engine.Storage.WellFormedText.Printable($"Album: the photo {picture.Entry.Photo} cannot be shown: {picture.Error}."));
            }
        }

        private AlbumCard NewCard()
        {
            var card = m_cardBuilder!(m_grid!);
            card.Button.OnClick.AddListener(() => Show(card.Index));
            return card;
        }

        private static void SetPicture(Image? image, Texture2D? texture)
        {
            if (image == null)
            {
                return;
            }

            image.Sprite = texture != null ? Sprite.Create(texture) : null;
            image.Color = texture != null ? Color.White : Crumbwick.Game.Content.Palette.Cocoa with { A = 0.15f };
        }

        private void FreeLarge()
        {
            if (m_large != null && m_detailPhoto?.Sprite?.Texture == m_large)
            {
                SetPicture(m_detailPhoto, null);
            }

            m_large?.Destroy();
            m_large = null;
        }
    }
}
