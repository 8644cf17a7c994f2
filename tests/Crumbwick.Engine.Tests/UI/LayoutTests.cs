/*
 * Checks where UI elements end up on the screen and what follows from that: canvas scaling,
 * anchors, shrinking, stacking, hit testing, draw order and image fill. The layout tests set sizes
 * in canvas units and read ScreenRect in window pixels, so at scale 0.5 expected values are half
 * the canvas values. Positions count from the lower left corner with y upwards. Rectangles are
 * mostly compared through AssertRect, which allows for rounding.
 */
using System.Numerics;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.UI;

namespace Crumbwick.Engine.Tests.UI;

/// <summary>Rect layout on a 540 × 960 screen with a canvas of reference 1080 × 1920 (scale 0.5).</summary>
public sealed class LayoutTests : EngineTest
{
    /// <summary>
    /// The factor mixes the logarithms of the width and height ratios. A 1080 × 1080 window has
    /// ratios 1 and 1080 / 1920 = 0.5625; halfway between them on a log scale is √0.5625 = 0.75,
    /// where a plain average would give 0.78125. The canvas size is the window divided by the
    /// factor, so the canvas fills the window whichever side is matched.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    public void Scaler_matches_width_or_height_on_a_log_scale(int width, int height, float match, float expected)
    {
        World.Screen.Width = width;
        World.Screen.Height = height;
        var canvas = UIFactory.CreateCanvas("Canvas", new Vector2(1080f, 1920f), 0, match);
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(width, height) / expected, canvas.Size);
    }

    /// <summary>
    /// The size delta is added to the span between the anchors. In the fourth row the anchors span
    /// the full 1080 units, so the width is 1080 - 100 = 980 units or 490 pixels, centred from x
    /// 25. In the third row the top left corner is the pivot: 40 units right and 60 down give x 20
    /// and a top edge of 930, and 60 pixels of height put the bottom at 870.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchor min, anchor max, pivot, anchored position, size delta → screen rect (pixels)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200f, 100f), new Rect(220f, 455f, 100f, 50f) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(0f, 0f, 540f, 960f) },
        { new(0f, 1f), new(0f, 1f), new(0f, 1f), new(40f, -60f), new(300f, 120f), new Rect(20f, 870f, 150f, 60f) },
        { new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 100f), new(-100f, 200f), new Rect(25f, 50f, 490f, 100f) },
        { new(1f, 0.5f), new(1f, 0.5f), new(1f, 0.5f), new(-20f, 0f), new(100f, 100f), new Rect(480f, 455f, 50f, 50f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_offsets_place_the_rectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        var canvas = UIFactory.CreateCanvas();
        var rt = UIFactory.CreateElement(canvas.SceneObject, "Element");
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        AssertRect(expected, rt.ScreenRect);
    }

    /// <summary>
    /// In the tall parent everything fits at full size, but the card's centre is 192 units up, so
    /// the row would end at 192 - 280 - 250 = -338: the card has to move up without shrinking. In
    /// the 600 unit parent, two margins of 20 leave 560 units for 810 units of card and row, a
    /// factor of about 0.69. The width allows more than 1 there, so the height decides.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1920f, 1f)]
    [InlineData(1000f, 600f, (600f - 40f) / (560f + 250f))]
    public void A_row_hanging_under_a_shrinking_card_is_counted_and_kept_above_the_bottom(float parentWidth, float parentHeight, float expectedShrink)
    {
        // A card low in its parent with a row 250 units deep hanging under it (as the star card's earnings).
        var canvas = UIFactory.CreateCanvas();
        var parent = UIFactory.CreateElement(canvas.SceneObject, "Parent").Place(new Vector2(0.5f, 0.5f), new Vector2(parentWidth, parentHeight));
        var card = UIFactory.CreateElement(parent.SceneObject, "Card").Place(new Vector2(0.5f, 0.1f), new Vector2(900f, 560f), pivot: new Vector2(0.5f, 0.5f));
        var row = UIFactory.CreateElement(card.SceneObject, "Row").Place(new Vector2(0.5f, 0f), new Vector2(860f, 250f), pivot: new Vector2(0.5f, 1f));
        // The overhang is given at full size, as the row is a child and shrinks along with the
        // card.
        var fit = card.SceneObject.AddComponent<ShrinkToParent>();
        (fit.Margin, fit.BelowOverhang) = (20f, 250f);

        // Canvas units are half a pixel here.
        var parentBottom = parent.ScreenRect.Y;
        Assert.Equal(900f * 0.5f * expectedShrink, card.ScreenRect.Width, 2);
        Assert.True(row.ScreenRect.Y >= parentBottom + (20f * 0.5f) - 0.01f, $"the row reaches {row.ScreenRect.Y}, the parent's bottom is {parentBottom}");
        Assert.True(card.ScreenRect.YMax <= parent.ScreenRect.YMax - (20f * 0.5f) + 0.01f);
    }

    /// <summary>
    /// A new element is stretched over its parent, so the offsets are insets from the lower left
    /// and upper right corners. The width is 1080 - 20 - 20 = 1040 units or 520 pixels, the height
    /// 1920 - 100 - 300 = 1520 units or 760 pixels. Reading both back shows that setting the second
    /// did not disturb the first.
    /// </summary>
    [Fact]
    public void Offsets_move_the_corners_and_keep_the_rest()
    {
        var canvas = UIFactory.CreateCanvas();
        var rt = UIFactory.CreateElement(canvas.SceneObject, "Panel");
        rt.OffsetMin = new Vector2(20f, 100f);
        rt.OffsetMax = new Vector2(-20f, -300f);
        Assert.Equal(new Vector2(20f, 100f), rt.OffsetMin);
        Assert.Equal(new Vector2(-20f, -300f), rt.OffsetMax);
        AssertRect(new Rect(10f, 50f, 520f, 760f), rt.ScreenRect);
    }

    [Fact]
    public void Local_scale_and_position_apply_about_the_pivot_to_children_too()
    {
        var canvas = UIFactory.CreateCanvas();
        var panel = UIFactory.CreateElement(canvas.SceneObject, "Panel").Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 400f));
        var child = UIFactory.CreateElement(panel.SceneObject, "Child").Place(new Vector2(1f, 1f), new Vector2(100f, 100f), pivot: new Vector2(1f, 1f));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        panel.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
        // The panel shrinks about its centre, then moves 100 canvas units (50 pixels) right.
        AssertRect(new Rect(270f - 50f + 50f, 480f - 50f, 100f, 100f), panel.ScreenRect);
        // The child's pivot sits on the panel's upper right corner, now at (370, 530). Its 100
        // units are halved by the canvas and again by the panel, giving 25 pixels. The panel's own
        // move is not affected by its scale.
        AssertRect(new Rect(320f + 50f - 25f, 530f - 25f, 25f, 25f), child.ScreenRect);
    }

    [Fact]
    public void Vertical_layout_group_stacks_children_from_the_top()
    {
        var canvas = UIFactory.CreateCanvas();
        var list = UIFactory.CreateElement(canvas.SceneObject, "List").Place(new Vector2(0.5f, 0.5f), new Vector2(600f, 1000f));
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The expected rows show which side each number belongs to: 20 left and right narrow the
        // rows from 600 to 560, and 40 is the gap at the top.
        group.Padding = new Padding(20f, 20f, 40f, 0f);
        group.Spacing = 10f;
        var heights = new[] { 100f, 50f, 200f };
        var rows = heights.Select((h, i) => UIFactory.CreateElement(list.SceneObject, $"Row{i}").Place(new Vector2(0.5f, 0.5f), new Vector2(123f, h))).ToList();
        // The preferred height wins over the 50 the row was placed with, so the third row starts
        // 100 + 10 + 80 + 10 = 200 units below the first. The placed width of 123 is replaced as
        // well.
        rows[1].SceneObject.AddComponent<LayoutElement>().PreferredHeight = 80f;
        var hidden = UIFactory.CreateElement(list.SceneObject, "Hidden");
        hidden.SceneObject.SetActive(false);

        // The list spans canvas x -300…300, y -500…500; rows are 560 wide from x -280.
        var top = 500f - 40f;
        var expected = new[] { (top - 100f, 100f), (top - 110f - 80f, 80f), (top - 200f - 200f, 200f) };
        for (var i = 0; i < rows.Count; i++)
        {
            var (bottom, h) = expected[i];
            // Canvas positions count from the centre, which is pixel (270, 480), and are halved.
            // The second row's bottom at 460 - 110 - 80 = 270 becomes 480 + 135 = 615, with a
            // height of 40 pixels.
            AssertRect(new Rect(270f + (-280f * 0.5f), 480f + (bottom * 0.5f), 280f, h * 0.5f), rows[i].ScreenRect);
        }
    }

    [Fact]
    public void Hit_testing_finds_the_top_most_target_and_respects_flags()
    {
        var canvas = UIFactory.CreateCanvas();
        var back = UIFactory.CreateImage(canvas.SceneObject, "Back", Color.White);
        var front = UIFactory.CreateImage(canvas.SceneObject, "Front", Color.Red);
        front.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(200f, 200f));
        var ui = World.GetSystem<UISystem>();
        var centre = new Vector2(270f, 480f);
        // The later sibling is on top. Outside its 100 pixel square the hit falls through to the
        // full-size image behind.
        Assert.Same(front, ui.RaycastTop(centre));
        Assert.Same(back, ui.RaycastTop(new Vector2(10f, 10f)));

        front.RaycastTarget = false;
        Assert.Same(back, ui.RaycastTop(centre));
        front.RaycastTarget = true;
        front.SceneObject.SetActive(false);
        Assert.Same(back, ui.RaycastTop(centre));
        front.SceneObject.SetActive(true);

        // The group stands on the canvas object and covers both images, so the result is null
        // rather than the back image.
        canvas.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.Null(ui.RaycastTop(centre));

        // A canvas with a higher sorting order is on top, whatever the order of creation.
        var overlay = UIFactory.CreateCanvas("Overlay", sortingOrder: 5);
        var popup = UIFactory.CreateImage(overlay.SceneObject, "Popup", Color.Blue);
        // The first canvas must take hits again, or the popup would not be competing with it
        // below.
        canvas.SceneObject.GetComponent<CanvasGroup>()!.BlocksRaycasts = true;
        var later = UIFactory.CreateCanvas("Later");
        UIFactory.CreateImage(later.SceneObject, "LaterImage", Color.Green);
        Assert.Same(popup, ui.RaycastTop(centre));
    }

    [Fact]
    public void Rotated_elements_are_hit_where_they_are_drawn()
    {
        var canvas = UIFactory.CreateCanvas();
        var square = UIFactory.CreateImage(canvas.SceneObject, "Square", Color.White);
        square.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(200f, 200f));
        square.Transform.LocalRotation = Quat.Euler(0f, 0f, 45f);
        var ui = World.GetSystem<UISystem>();
        // The unrotated square's corner (45, 45 pixels from the centre) is outside the diamond; its tip is inside.
        Assert.Null(ui.RaycastTop(new Vector2(270f + 45f, 480f + 45f)));
        // The square is 100 pixels wide, so once turned its tips reach 50 × √2 ≈ 70.7 pixels from
        // the centre. A point 68 to the right is inside the diamond but outside the unrotated
        // square, while (45, 45) is the reverse, since 45 + 45 exceeds 70.7. Both points together
        // rule out a test against the unrotated rectangle.
        Assert.Same(square, ui.RaycastTop(new Vector2(270f + 68f, 480f)));
    }

    [Fact]
    public void Graphics_draw_parent_first_in_sibling_order_with_group_alpha_and_nested_canvases_on_their_own_order()
    {
        var canvas = UIFactory.CreateCanvas();
        var panel = UIFactory.CreateImage(canvas.SceneObject, "Panel", Color.White);
        var a = UIFactory.CreateImage(panel.SceneObject, "A", Color.White);
        var b = UIFactory.CreateText(panel.SceneObject, "B", "b", 20, Color.White);
        var hidden = UIFactory.CreateImage(panel.SceneObject, "Hidden", Color.White);
        hidden.Enabled = false;
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var nested = UIFactory.CreateElement(canvas.SceneObject, "Nested");
        var nestedCanvas = nested.SceneObject.AddComponent<Canvas>();
        nestedCanvas.OverrideSorting = true;
        nestedCanvas.SortingOrder = -1;
        var below = UIFactory.CreateImage(nested.SceneObject, "Below", Color.White);
        // B was created after A, so moving it to index 0 shows that sibling order counts and not
        // creation order.
        b.Transform.SetSiblingIndex(0);

        var items = new List<UIDrawItem>();
        World.GetSystem<UISystem>().CollectGraphics(items);
        // The nested canvas has order -1 and comes before its parent canvas, although it is the
        // later sibling. The disabled image is left out. The group's alpha halves the panel itself
        // and its children but not the image outside the panel.
        Assert.Equal(new Graphic[] { below, panel, b, a }, items.Select(i => i.Graphic));
        Assert.Equal(new[] { 1f, 0.5f, 0.5f, 0.5f }, items.Select(i => i.Color.A));
    }

    /// <summary>
    /// Points are fractions of the image, with y upwards. Origin 0 fills from the left or the
    /// bottom, origin 1 from the right or the top: with 0.3 from the right, x 0.8 is covered
    /// because it lies past 0.7. The radial fill runs clockwise, so a quarter from origin 0 covers
    /// the lower left and a quarter from origin 2 the upper right.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 0.2f, 0.5f, true)]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 0.4f, 0.5f, false)]
    [InlineData(FillMethod.Horizontal, 1, 0.3f, 0.8f, 0.5f, true)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0.5f, 0.6f, false)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0.5f, 0.6f, true)]
    [InlineData(FillMethod.Radial360, 0, 0.25f, 0.2f, 0.4f, true)]
    [InlineData(FillMethod.Radial360, 0, 0.25f, 0.8f, 0.4f, false)]
    [InlineData(FillMethod.Radial360, 2, 0.25f, 0.8f, 0.6f, true)]
    [InlineData(FillMethod.Radial360, 2, 0.25f, 0.2f, 0.6f, false)]
    public void Filled_images_cover_the_filled_part(FillMethod method, int origin, float amount, float x, float y, bool filled)
    {
        var image = new SceneObject("Image").AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        Assert.Equal(filled, image.IsFilledAt(new Vector2(x, y)));
    }

    /// <summary>
    /// NaN needs a case of its own because Math.Clamp would pass it through; here it must become 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        var image = new SceneObject("Image").AddComponent<Image>();
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// The tolerance is a hundredth of a pixel, enough for float rounding. A NaN in any of the four
    /// values makes its comparison false and so fails the test.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
