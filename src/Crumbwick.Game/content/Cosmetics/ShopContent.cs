/*
 * Builds the pop-ups' object trees in code and wires them to the components that run them.
 * BuildShop and BuildPrizeBox each get a root, a pop-up component and a panel from NewPopUpRoot,
 * add children to the panel, store the parts the component works with in its fields, and return
 * the root. Shop presses go back to the same pop-up through its methods, so no state is kept here
 * beyond layout constants. AddStartScreenParts instead adds to a start screen that already exists.
 */
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using QZGameplay;
using QZUserInterface;

namespace Crumbwick.Game.Content.Cosmetics;

/// <summary>
/// The shop and prize-box pop-ups, the start screen's "Shop" button and the box's opener, laid out on
/// the 1080 × 1920 reference like the other pop-ups.
/// </summary>
public static class ShopContent
{
    /// <summary>
    /// Tabs and rows take their widths from X, but the vertical offsets below are fixed numbers, so
    /// a change of Y needs those checked as well.
    /// </summary>
    public static readonly Vector2 ShopPanelSize = new(980f, 1600f);
    public static readonly Vector2 BoxPanelSize = new(900f, 1000f);

    /// <summary>Most items of one kind (the rows the shop has).</summary>
    public const int ROWS = 8;

    /// <summary>
    /// Distance from one row's centre to the next; the row's own back is 20 less, 130 high. The
    /// eighth row is centred at −420 − 7 × 150 = −1470 and ends at −1535, inside the 1600 high
    /// panel; a ninth would end at −1685, outside it.
    /// </summary>
    private const float ROW_HEIGHT = 150f;

    /// <summary>The start screen's "Shop" button (in the top row, after the settings gear and "Make a cake") and the prize box's opener.</summary>
    public static Button AddStartScreenParts(SceneObject startScreen)
    {
        var button = UIFactory.CreateButton(startScreen, "ShopButton", "Shop", () => PopUpShop.Open(), Palette.Cream with { A = 0.96f }, Palette.Cocoa, 40, 40f);
        // Anchor and pivot are both the top left corner, so the button covers 510…700 across and
        // starts 50 below the top.
        button.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(190f, 100f), new Vector2(510f, -50f), new Vector2(0f, 1f));
        ContentUI.AddShadow(button.SceneObject, 6f, 14f);
        startScreen.AddComponent<PrizeBoxOpener>();
        return button;
    }

    /// <summary>
    /// Rows are built without any item in them: a tab calls Show with its sort and a row's button
    /// calls Press with its index, which leaves it to the pop-up what each row stands for.
    /// </summary>
    public static SceneObject BuildShop()
    {
        var root = PopUpContent.NewPopUpRoot<PopUpShop>("PopUpShop", ShopPanelSize, out var popUp, out var panel);
        popUp.m_panel = panel.GetComponent<RectTransform>();
        // Needs m_panel set first, since the fitter is given the field's value at this point.
        root.AddComponent<PanelFitter>().m_panel = popUp.m_panel;
        ContentUI.Label(panel, "Title", "Shop", 84, Palette.Cocoa, new Vector2(0.5f, 1f), new Vector2(600f, 120f), new Vector2(0f, -90f), bold: true);
        popUp.m_balance = ContentUI.Label(panel, "Balance", "0 coins", 44, Palette.Strawberry, new Vector2(0.5f, 1f), new Vector2(600f, 70f), new Vector2(0f, -170f), bold: true);
        PopUpContent.AddCloseButton(panel, popUp.OnClosePressed);

        var sorts = Enum.GetValues<CosmeticSort>();
        popUp.m_tabs = new Button[sorts.Length];
        // Keeps 40 free at either side. With four sorts, for example, a share is 900 / 4 = 225, a
        // button is 16 less, 209, and the first centre is at 40 + 112.5 = 152.5.
        var tabWidth = (ShopPanelSize.X - 80f) / sorts.Length;
        for (var i = 0; i < sorts.Length; i++)
        {
            // A new local in each pass, so each tab's handler keeps its own sort. A handler
            // reading sorts[i] would share the one loop variable, which has run past the end of
            // the array by the time a tab is pressed.
            var sort = sorts[i];
            var tab = UIFactory.CreateButton(panel, "Tab" + sort, CosmeticCatalogue.TabName(sort), () => popUp.Show(sort), Palette.Cream, Palette.Cocoa, 32, 36f);
            tab.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(tabWidth - 16f, 96f), new Vector2(40f + (tabWidth * i) + (tabWidth / 2f), -270f), new Vector2(0.5f, 0.5f));
            ContentUI.AddShadow(tab.SceneObject, 4f, 10f);
            popUp.m_tabs[i] = tab;
        }

        popUp.m_rows = new PopUpShop.Row[ROWS];
        for (var i = 0; i < ROWS; i++)
        {
            popUp.m_rows[i] = Row(panel, popUp, i);
        }

        return root;
    }

    public static SceneObject BuildPrizeBox()
    {
        var root = PopUpContent.NewPopUpRoot<PopUpPrizeBox>("PopUpPrizeBox", BoxPanelSize, out var popUp, out var panel);
        ContentUI.Label(panel, "Title", "Prize box!", 84, Palette.Strawberry, new Vector2(0.5f, 1f), new Vector2(760f, 120f), new Vector2(0f, -100f), bold: true);

        var keys = UIFactory.CreateElement(panel, "Keys");
        keys.Place(new Vector2(0.5f, 1f), new Vector2(600f, 160f), new Vector2(0f, -250f), new Vector2(0.5f, 0.5f));
        popUp.m_keys = new PrizeBoxKeyCell[PrizeKeys.KEYS_PER_BOX];
        for (var i = 0; i < popUp.m_keys.Length; i++)
        {
            var slot = UIFactory.CreateElement(keys.SceneObject, "KeySlot" + i);
            // Slots are centred at −190, 0 and 190, with 30 between them. The i − 1 centres the
            // group for three keys only, so another KEYS_PER_BOX needs a new offset here and
            // perhaps a wider parent than 600.
            slot.Place(new Vector2(0.5f, 0.5f), new Vector2(160f, 160f), new Vector2((i - 1) * 190f, 0f));
            popUp.m_keys[i] = KitContent.CreatePrizeBoxKeyCell(slot.SceneObject);
        }

        // The box: a body with a band, and a lid that lifts off.
        var body = UIFactory.CreateImage(panel, "Box", Palette.Strawberry, 28f);
        body.RaycastTarget = false;
        // Band, prize and lid are children of this body, so their places are relative to it and
        // they move with it.
        body.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(420f, 300f), new Vector2(0f, 330f), new Vector2(0.5f, 0.5f));
        var band = UIFactory.CreateImage(body.SceneObject, "Band", Palette.Butter, 0f);
        band.RaycastTarget = false;
        band.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(70f, 300f));
        var prize = UIFactory.CreateImage(body.SceneObject, "Prize", Color.White);
        prize.RaycastTarget = false;
        prize.PreserveAspect = true;
        prize.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(220f, 220f), new Vector2(0f, 60f));
        // Starts hidden; the reference stored in m_prizePicture is what the pop-up can show it by.
        prize.SceneObject.SetActive(false);
        popUp.m_prizePicture = prize;
        var lid = UIFactory.CreateImage(body.SceneObject, "Lid", Color.FromHex("#E05866"), 24f);
        lid.RaycastTarget = false;
        // The offset of 150 is half the body's height, which centres the lid on the body's top
        // edge; at 470 against 420 it overhangs by 25 on each side. Its band is a child, so moving
        // m_lid takes both along.
        lid.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(470f, 90f), new Vector2(0f, 150f));
        var lidBand = UIFactory.CreateImage(lid.SceneObject, "Band", Palette.Butter, 0f);
        lidBand.RaycastTarget = false;
        lidBand.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(70f, 90f));
        popUp.m_lid = lid.RectTransform;
        // The number is spelled out in the text and does not follow KEYS_PER_BOX.
        popUp.m_caption = ContentUI.Label(panel, "Caption", "Three keys open the box", 50, Palette.Cocoa, new Vector2(0.5f, 0f), new Vector2(800f, 90f), new Vector2(0f, 110f), bold: true);
        return root;
    }

    /// <summary>
    /// Builds one row and returns the handles the pop-up fills it through. As index is a parameter,
    /// the button's handler keeps this row's own number, which is also its place in m_rows.
    /// </summary>
    private static PopUpShop.Row Row(SceneObject panel, PopUpShop popUp, int index)
    {
        var back = UIFactory.CreateImage(panel, "Row" + index, Color.FromHex("#FBE8CE"), 32f);
        back.RaycastTarget = false;
        back.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(ShopPanelSize.X - 80f, ROW_HEIGHT - 20f), new Vector2(0f, -420f - (index * ROW_HEIGHT)), new Vector2(0.5f, 0.5f));
        var row = back.SceneObject;
        var picture = UIFactory.CreateImage(row, "Picture", Color.White);
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        picture.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(114f, 114f), new Vector2(40f, 0f));
        var name = ContentUI.Label(row, "Name", string.Empty, 38, Palette.Cocoa, new Vector2(0f, 0.5f), new Vector2(450f, 56f), new Vector2(405f, 24f), bold: true);
        name.Alignment = TextAnchor.MiddleLeft;
        var state = ContentUI.Label(row, "State", string.Empty, 28, Palette.Cocoa with { A = 0.7f }, new Vector2(0f, 0.5f), new Vector2(450f, 44f), new Vector2(405f, -28f));
        state.Alignment = TextAnchor.MiddleLeft;
        var action = UIFactory.CreateButton(row, "Action", string.Empty, () => popUp.Press(index), Palette.Mint, Color.White, 40, 40f);
        // Centred 135 in from the right edge and 230 wide, so 20 stays free beside it.
        action.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(230f, 100f), new Vector2(-135f, 0f), new Vector2(0.5f, 0.5f));
        return new PopUpShop.Row
        {
            root = row,
            picture = picture,
            name = name,
            state = state,
            action = action,
            actionLabel = action.SceneObject.GetComponentInChildren<Text>(),
        };
    }
}
