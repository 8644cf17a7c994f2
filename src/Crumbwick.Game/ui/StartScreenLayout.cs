using Crumbwick.Engine.UI;

namespace QZUserInterface
{
    /// <summary>
    /// Places every part of the start screen together for the canvas's size, so none covers another at any
    /// window size and interface scale:
    /// <list type="bullet">
    /// <item>top left: the settings gear, the tools' "Make a cake" (when there) and "Shop" in a row, wrapping
    /// under the gear where the row would reach the goal card in the top-right corner; under them the coin
    /// and level pills, side by side or one above the other;</item>
    /// <item>bottom: "Daily cake" and "Ranking" on the left, "Levels" and "Album" on the right, in one row,
    /// or in two (the left pair above the right one) when the width runs out;</item>
    /// <item>the title, the subtitle, the level line and the "Tap to start" pill in the room left between:
    /// upright in the middle band, in a wide window the title and subtitle at the top beside the corner
    /// buttons and the level line and the pill at the bottom between (or above) the bottom buttons.</item>
    /// </list>
    /// Where the room is short the corner buttons shrink together (not below <see cref="MIN_BUTTON_SCALE"/>)
    /// and the middle parts shrink to the room left.
    /// </summary>
    public sealed class StartScreenLayout
    {
        public const float MARGIN = 40f;
        public const float GAP = 20f;

        /// <summary>Canvas units the goal card takes from the right edge and from the top, with a gap.</summary>
        public const float GOAL_CORNER = 310f;

        /// <summary>The smallest the corner buttons and the middle parts are made to fit.</summary>
        public const float MIN_BUTTON_SCALE = 0.6f;
        public const float MIN_MIDDLE_SCALE = 0.3f;

        /// <summary>The scales tried for the corner buttons, largest first; the first that leaves the middle parts this much of their size is taken.</summary>
        private static readonly float[] ButtonScales = [1f, 0.9f, 0.8f, 0.7f, MIN_BUTTON_SCALE];
        private const float GOOD_MIDDLE_SCALE = 0.75f;

        /// <summary>The least the bottom buttons shrink to stay in one row.</summary>
        private const float ONE_ROW_MIN_SCALE = 0.9f;

        /// <summary>The narrowest "Make a cake" is made when its row is short (its label takes a smaller size).</summary>
        private const float MIN_BUTTON_WIDTH = 160f;

        /// <summary>The heights the middle parts take (their letters, and the pill's breathing), and the gap between them.</summary>
        private static readonly float[] MiddleHeights = [170f, 72f, 66f, 140f];
        private const float MIDDLE_GAP = 10f;

        /// <summary>Upright, each middle part's centre as a share of the canvas's height, if the room allows.</summary>
        private static readonly float[] UprightShares = [0.315f, 0.255f, 0.205f, 0.13f];

        /// <summary>Wide, the same: the title and subtitle above the tray, the level line and the pill under it.</summary>
        private static readonly float[] WideShares = [0.85f, 0.725f, 0.265f, 0.1f];

        /// <summary>Wide, the share of the height below which the tray leaves room for the level line and the pill, and above which for the title.</summary>
        private const float WIDE_FOOT_TOP = 0.36f;
        private const float WIDE_HEAD_BOTTOM = 0.64f;

        public RectTransform? Gear { get; set; }
        public RectTransform? BesideGear { get; set; }
        public RectTransform? Shop { get; set; }
        public RectTransform? Coins { get; set; }
        public RectTransform? Experience { get; set; }
        public RectTransform? Daily { get; set; }
        public RectTransform? Ranking { get; set; }
        public RectTransform? Levels { get; set; }
        public RectTransform? Album { get; set; }

        /// <summary>The title, the subtitle, the level line and the pill, top to bottom, with their natural widths.</summary>
        public RectTransform?[] Middle { get; set; } = new RectTransform?[4];
        public Func<int, float>? MiddleWidth { get; set; }

        private readonly Dictionary<RectTransform, Vector2> m_sizes = new();

        /// <summary>A part's size as it was built (a part narrowed for one canvas gets its width back for the next).</summary>
        private Vector2 SizeOf(RectTransform part)
        {
            if (!m_sizes.TryGetValue(part, out var size))
            {
                size = part.SizeDelta;
                m_sizes[part] = size;
            }

            return size;
        }

        /// <summary>One placement: where each part goes (from the canvas's bottom-left corner, by its centre), its size and scale.</summary>
        private readonly record struct Spot(RectTransform Part, Vector2 Centre, Vector2 Size, float Scale);

        private sealed class Plan
        {
            public List<Spot> Spots { get; } = new();
            public float Score { get; set; }
        }

        /// <summary>Arranges every part for a canvas of <paramref name="canvas"/> units, upright or <paramref name="wide"/>.</summary>
        public void Arrange(Vector2 canvas, bool wide)
        {
            if (canvas.X <= 0f || canvas.Y <= 0f)
            {
                return;
            }

            Plan? best = null;
            foreach (var scale in ButtonScales)
            {
                foreach (var compact in wide ? new[] { false, true } : new[] { false })
                {
                    var plan = Make(canvas, wide, scale, compact);
                    if (best == null || plan.Score > best.Score)
                    {
                        best = plan;
                    }
                }

                if (best!.Score >= 1f + (scale / 2f))
                {
                    break;
                }
            }

            foreach (var spot in best!.Spots)
            {
                if (spot.Part.SceneObject.GetComponent<Crumbwick.Engine.Animation.Animator>() != null)
                {
                    // An animated part (the breathing pill) has its scale set by its animation: it is made smaller instead.
                    spot.Part.Place(Vector2.Zero, spot.Size * spot.Scale, spot.Centre, new Vector2(0.5f, 0.5f));
                    continue;
                }

                spot.Part.Place(Vector2.Zero, spot.Size, spot.Centre, new Vector2(0.5f, 0.5f));
                spot.Part.Transform.LocalScale = new Vector3(spot.Scale, spot.Scale, 1f);
            }
        }

        /// <summary>
        /// The arrangement with the corner buttons at <paramref name="k"/> of their size; its score is the
        /// smallest middle part's scale (the title shrunk most) as far as it is short of a good one, and half the buttons' scale.
        /// </summary>
        private Plan Make(Vector2 canvas, bool wide, float k, bool compact)
        {
            var plan = new Plan();
            var (w, h) = (canvas.X, canvas.Y);

            // Top left, from the top edge down (y counts down from the top here).
            var rows = new List<(float Top, float Bottom, float Right)>();
            var x = MARGIN;
            var top = MARGIN;
            var rowBottom = MARGIN;
            var compactRight = MARGIN + (k * 400f);
            void Add(RectTransform? part, bool newRow)
            {
                if (part == null || !part.SceneObject.ActiveSelf)
                {
                    return;
                }

                var size = SizeOf(part) * k;
                var started = x > MARGIN;
                float Limit(float rowTop) => compact ? MathF.Max(compactRight, MARGIN + size.X) : rowTop < GOAL_CORNER ? w - GOAL_CORNER : w - MARGIN;
                if (started && (newRow || x + size.X > Limit(top)))
                {
                    rows.Add((top, rowBottom, x - GAP));
                    top = rowBottom + GAP;
                    x = MARGIN;
                    started = false;
                }

                var width = size.X;
                if (!started && x + width > Limit(top))
                {
                    // Alone on a short row: narrowed, never below the width its label still fits.
                    width = MathF.Max(MIN_BUTTON_WIDTH * k, Limit(top) - x);
                }

                plan.Spots.Add(new Spot(part, new Vector2(x + (width / 2f), h - top - (size.Y / 2f)), new Vector2(width / k, size.Y / k), k));
                x += width + GAP;
                rowBottom = MathF.Max(started ? rowBottom : top, top + size.Y);
            }

            Add(Gear, false);
            Add(BesideGear, false);
            Add(Shop, false);
            Add(Coins, true);
            Add(Experience, false);
            if (x > MARGIN)
            {
                rows.Add((top, rowBottom, x - GAP));
            }

            var groupBottom = rows.Count > 0 ? rows[^1].Bottom : 0f;

            // The bottom: one row, or the left pair above the right one, each pair shrunk to the width if it must be.
            float[] leftWidths = [Daily != null ? SizeOf(Daily).X : 0f, Ranking != null ? SizeOf(Ranking).X : 0f];
            float[] rightWidths = [Levels != null ? SizeOf(Levels).X : 0f, Album != null ? SizeOf(Album).X : 0f];
            var leftWidth = leftWidths.Sum() + GAP;
            var rightWidth = rightWidths.Sum() + GAP;
            var buttonHeight = 110f;
            // One row as long as its buttons keep most of their size; narrower, two rows.
            var oneRowFit = (w - (2f * MARGIN) - GAP) / (leftWidth + rightWidth);
            var oneRow = oneRowFit >= ONE_ROW_MIN_SCALE * k;
            var kb = MathF.Min(k, oneRow ? oneRowFit : (w - (2f * MARGIN)) / MathF.Max(leftWidth, rightWidth));
            var leftRowY = oneRow ? MARGIN : MARGIN + ((buttonHeight + GAP) * kb);
            PlaceRow(plan, [Daily, Ranking], MARGIN, leftRowY, kb, fromRight: false, w);
            PlaceRow(plan, [Levels, Album], MARGIN, MARGIN, kb, fromRight: true, w);
            var bottomTop = leftRowY + (buttonHeight * kb);
            var gapLeft = MARGIN + (leftWidth * kb);
            var gapRight = w - MARGIN - (rightWidth * kb);

            float score;
            if (!wide)
            {
                score = PlaceMiddle(plan, [0, 1, 2, 3], UprightShares, 0f, w, bottomTop + GAP, h - groupBottom - GAP, h);
            }
            else
            {
                // The title and subtitle beside the buttons that reach their band, left of the goal card.
                var headLow = h * WIDE_HEAD_BOTTOM;
                var headLeft = rows.Where(r => r.Top < h - headLow).Select(r => r.Right).DefaultIfEmpty(0f).Max() + GAP;
                var head = PlaceMiddle(plan, [0, 1], WideShares, headLeft, w - GOAL_CORNER, headLow, h - (MARGIN / 2f), h);

                // The level line and the pill between the bottom buttons, or above them, clear of the buttons above.
                var footTop = MathF.Max(h * WIDE_FOOT_TOP, bottomTop + 300f);
                var between = oneRow && gapRight - gapLeft >= (MiddleWidth?.Invoke(3) ?? 0f) * GOOD_MIDDLE_SCALE;
                var footLeft = rows.Where(r => h - r.Bottom < footTop).Select(r => r.Right + GAP).DefaultIfEmpty(0f).Max();
                var foot = between
                    ? PlaceMiddle(plan, [2, 3], WideShares, MathF.Max(gapLeft, footLeft), gapRight, MARGIN / 2f, footTop, h)
                    : PlaceMiddle(plan, [2, 3], WideShares, footLeft, w, bottomTop + GAP, footTop, h);
                score = MathF.Min(head, foot);
            }

            // Readable middle parts first, then larger buttons, then the plain row over the compact one.
            plan.Score = (MathF.Min(score, GOOD_MIDDLE_SCALE) / GOOD_MIDDLE_SCALE) + (k / 2f) + (compact ? 0f : 0.001f);
            if (h - groupBottom < bottomTop + GAP && rows.Count > 0)
            {
                // The top-left buttons reach down to the bottom ones.
                plan.Score -= 10f;
            }

            return plan;
        }

        /// <summary>A pair of buttons <paramref name="y"/> above the bottom edge, from the left or the right margin.</summary>
        private void PlaceRow(Plan plan, RectTransform?[] parts, float margin, float y, float k, bool fromRight, float width)
        {
            var x = fromRight ? width - margin : margin;
            foreach (var part in fromRight ? parts.Reverse() : parts)
            {
                if (part == null)
                {
                    continue;
                }

                var size = SizeOf(part);
                var centreX = fromRight ? x - (size.X * k / 2f) : x + (size.X * k / 2f);
                plan.Spots.Add(new Spot(part, new Vector2(centreX, y + (size.Y * k / 2f)), size, k));
                x += (fromRight ? -1f : 1f) * ((size.X * k) + GAP);
            }
        }

        /// <summary>
        /// Stacks the middle parts <paramref name="which"/> (top to bottom) between <paramref name="low"/> and
        /// <paramref name="high"/> (from the bottom edge), each as near its share of the height as the room
        /// allows, all shrunk alike when the room is short and each to the width from
        /// <paramref name="left"/> to <paramref name="right"/>; returns the smallest scale given.
        /// </summary>
        private float PlaceMiddle(Plan plan, int[] which, float[] shares, float left, float right, float low, float high, float height)
        {
            var need = which.Sum(i => MiddleHeights[i]) + (MIDDLE_GAP * (which.Length - 1));
            var room = (high - low - (MIDDLE_GAP * (which.Length - 1))) / (need - (MIDDLE_GAP * (which.Length - 1)));
            var m = Math.Clamp(room, MIN_MIDDLE_SCALE, 1f);
            var centres = new float[which.Length];

            // From the bottom up, each at its share or above the one under it; then down from the top edge of the room.
            var y = low;
            for (var j = which.Length - 1; j >= 0; j--)
            {
                var half = MiddleHeights[which[j]] * m / 2f;
                centres[j] = MathF.Max(shares[which[j]] * height, y + half);
                y = centres[j] + half + MIDDLE_GAP;
            }

            var ceiling = high;
            for (var j = 0; j < which.Length; j++)
            {
                var half = MiddleHeights[which[j]] * m / 2f;
                centres[j] = MathF.Min(centres[j], ceiling - half);
                ceiling = centres[j] - half - MIDDLE_GAP;
            }

            // Too little room (the parts would overlap at their smallest) counts below any that fits.
            var smallest = MathF.Min(m, room);
            for (var j = 0; j < which.Length; j++)
            {
                var i = which[j];
                if (Middle[i] is not { } part)
                {
                    continue;
                }

                var natural = MiddleWidth?.Invoke(i) ?? SizeOf(part).X;
                var scale = natural > 0f ? MathF.Min(m, (right - left) / natural) : m;
                scale = MathF.Max(scale, MIN_MIDDLE_SCALE * 0.5f);
                smallest = MathF.Min(smallest, scale);
                plan.Spots.Add(new Spot(part, new Vector2((left + right) / 2f, centres[j]), SizeOf(part), scale));
            }

            return smallest;
        }
    }
}
