using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Album;
using Crumbwick.Game.Content.Showcase;
using QZCore;

namespace QZUserInterface
{
    /// <summary>
    /// The album: every finished cake's photo in a scrolling grid, newest first, with its stars and level.
    /// Choosing one shows it large with its date and, when its replay is still kept and the program can
    /// play replays, a button that plays it. Photos are read when the album opens (small copies for the
    /// grid) and freed when it closes.
    /// </summary>
    public sealed class PopUpAlbum : PopUpBase
    {
        public const int THUMBNAIL_SIDE = 192;

        /// <summary>Plays a replay file; set by the program (none hides the play button).</summary>
        public static Action<string>? ReplayLauncher { get; set; }

        /// <summary>The album folder shown; set by the program.</summary>
        public static string? Folder { get; set; }

        public ShowcaseScroll? m_scroll;
        public SceneObject? m_grid;
        public Text? m_emptyText;
        public SceneObject? m_detail;
        public Image? m_detailPhoto;
        public Text? m_detailTitle;
        public Text? m_detailInfo;
        public Image[] m_detailStars = Array.Empty<Image>();
        public Button? m_playButton;
        public Func<SceneObject, AlbumEntry, Texture2D?, Button>? m_cellBuilder;
        public float m_cellHeight = 400f;
        public int m_columns = 3;

        private readonly List<Texture2D> m_textures = new();
        private readonly List<(RectTransform Cell, SceneObject Object)> m_cells = new();
        private List<AlbumEntry> m_entries = new();
        private AlbumEntry? m_shown;
        private Texture2D? m_large;

        static PopUpAlbum()
        {
            StaticState.Register(() =>
            {
                ReplayLauncher = null;
                Folder = null;
            });
        }

        public IReadOnlyList<AlbumEntry> Entries => m_entries;

        public AlbumEntry? Shown => m_shown;

        /// <summary>Opens the album over everything.</summary>
        public static PopUpAlbum? Open()
        {
            var root = Crumbwick.Game.Content.Album.AlbumContent.Build();
            var popUp = InitialisePopup<PopUpAlbum>(root);
            if (popUp == null)
            {
                SceneObject.Destroy(root);
                return null;
            }

            popUp.Fill();
            return popUp;
        }

        /// <summary>Reads the album folder and builds a cell per photo.</summary>
        public void Fill()
        {
            m_entries = Folder != null ? AlbumStore.Read(Folder) : new List<AlbumEntry>();
            m_emptyText?.SceneObject.SetActive(m_entries.Count == 0);
            if (m_grid == null || m_cellBuilder == null)
            {
                return;
            }

            for (var i = 0; i < m_entries.Count; i++)
            {
                var entry = m_entries[i];
                var full = Png.LoadTexture(AlbumStore.PhotoPath(entry), out var error);
                Texture2D? thumbnail = null;
                if (full != null)
                {
                    thumbnail = Shrink(full, THUMBNAIL_SIDE);
                    m_textures.Add(thumbnail);
                }
                else
                {
                    Log.Error($"Album: the photo {entry.Photo} cannot be shown: {error}.");
                }

                var button = m_cellBuilder(m_grid, entry, thumbnail);
                var cell = button.GetComponent<RectTransform>()!;
                var row = i / m_columns;
                var column = i % m_columns;
                var width = m_grid.GetComponent<RectTransform>()!.Size.X / m_columns;
                cell.Place(new Vector2(0f, 1f), new Vector2(width - 24f, m_cellHeight - 24f), new Vector2((column + 0.5f) * width, -((row + 0.5f) * m_cellHeight)), new Vector2(0.5f, 0.5f));
                var index = i;
                button.OnClick.AddListener(() => Show(index));
                m_cells.Add((cell, button.SceneObject));
            }

            if (m_scroll != null)
            {
                m_scroll.m_contentHeight = ((m_entries.Count + m_columns - 1) / m_columns * m_cellHeight) + 40f;
            }
        }

        /// <summary>Shows the photo of entry <paramref name="index"/> large.</summary>
        public void Show(int index)
        {
            if (index < 0 || index >= m_entries.Count || m_detail == null)
            {
                return;
            }

            m_shown = m_entries[index];
            FreeLarge();
            m_large = Png.LoadTexture(AlbumStore.PhotoPath(m_shown), out _);
            if (m_detailPhoto != null)
            {
                m_detailPhoto.Sprite = m_large != null ? Sprite.Create(m_large) : null;
                m_detailPhoto.Color = m_large != null ? Color.White : Crumbwick.Game.Content.Palette.Cocoa with { A = 0.15f };
                m_detailPhoto.GetComponent<AlbumSpotOverlay>()?.Show(m_large != null ? m_shown : null);
            }

            if (m_detailTitle != null)
            {
                m_detailTitle.Value = $"Level {m_shown.Level} · {m_shown.Scenario}";
            }

            if (m_detailInfo != null)
            {
                m_detailInfo.Value = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{m_shown.Date.ToLocalTime():d MMM yyyy, HH:mm}   good {m_shown.Good}/{m_shown.GoodTotal}   bad {m_shown.Bad}");
            }

            for (var i = 0; i < m_detailStars.Length; i++)
            {
                m_detailStars[i].Color = i < m_shown.Stars ? Crumbwick.Game.Content.ScreenTemplates.Gold : Crumbwick.Game.Content.ScreenTemplates.StarSlot;
            }

            m_playButton?.SceneObject.SetActive(ReplayPathOf(m_shown) != null && ReplayLauncher != null);
            m_detail.SetActive(true);
        }

        /// <summary>Back from the large photo to the grid.</summary>
        public void HideDetail()
        {
            m_detail?.SetActive(false);
            m_shown = null;
            FreeLarge();
        }

        /// <summary>Plays the shown photo's replay.</summary>
        public void PlayShownReplay()
        {
            if (m_shown != null && ReplayPathOf(m_shown) is { } path)
            {
                ReplayLauncher?.Invoke(path);
            }
        }

        /// <summary>The replay of an entry, when it is still kept in the replays folder beside the album.</summary>
        public static string? ReplayPathOf(AlbumEntry entry)
        {
            if (entry.Replay == null || Folder == null)
            {
                return null;
            }

            var data = Path.GetDirectoryName(Path.GetFullPath(Folder)) ?? ".";
            var path = Path.Combine(Crumbwick.Game.Replays.ReplayLibrary.FolderIn(data), entry.Replay);
            return File.Exists(path) ? path : null;
        }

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
            // No clipping in the canvas: a cell shows only while it lies wholly inside the viewport.
            var viewport = m_scroll?.GetComponent<RectTransform>()?.ScreenRect;
            if (viewport is not { } view)
            {
                return;
            }

            foreach (var (cell, obj) in m_cells)
            {
                var r = cell.ScreenRect;
                var inside = r.Y >= view.Y - 1f && r.YMax <= view.YMax + 1f;
                if (obj.ActiveSelf != inside)
                {
                    obj.SetActive(inside);
                }
            }
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            foreach (var texture in m_textures)
            {
                texture.Destroy();
            }

            m_textures.Clear();
            FreeLarge();
        }

        /// <summary>A copy of the texture whose longer side is at most <paramref name="side"/> (box filtered).</summary>
        public static Texture2D Shrink(Texture2D source, int side)
        {
            var scale = Math.Max(1, (int)MathF.Ceiling(Math.Max(source.Width, source.Height) / (float)side));
            var width = Math.Max(1, source.Width / scale);
            var height = Math.Max(1, source.Height / scale);
            var result = new Texture2D(width, height) { Name = source.Name + " (small)" };
            var from = source.PixelData;
            var to = result.RawPixels;
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    for (var c = 0; c < 4; c++)
                    {
                        var sum = 0;
                        for (var dy = 0; dy < scale; dy++)
                        {
                            for (var dx = 0; dx < scale; dx++)
                            {
                                sum += from[((((y * scale) + dy) * source.Width) + (x * scale) + dx) * 4 + c];
                            }
                        }

                        to[(((y * width) + x) * 4) + c] = (byte)(sum / (scale * scale));
                    }
                }
            }

            result.Apply();
            if (!ReferenceEquals(result, source))
            {
                source.Destroy();
            }

            return result;
        }

        private void FreeLarge()
        {
            m_large?.Destroy();
            m_large = null;
        }
    }
}
