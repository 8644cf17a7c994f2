/*
 * Checks the ranking from the competitors' points to the rows on screen. Players register with the
 * static table, which is reached as Board because this namespace is itself called Ranking. Point
 * changes and removals ask for a sort, which runs once after the frame's updates and raises
 * RankingChanged; the live widget then redraws, while the one-off widget keeps the rows it built.
 * Tests therefore change points first, step the host and only then read the order. Objects are
 * made through Spawn, which fills in their fields inside a construction scope.
 */
using System.Globalization;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Tests.Support;
using QZGameplay;
using Board = QZGameplay.Ranking;

namespace Crumbwick.Game.Tests.Ranking;

public class RankingTests : GameTest, IDisposable
{
    /// <summary>
    /// The culture found at the start, put back by Dispose so that tests run later are not
    /// affected.
    /// </summary>
    private readonly CultureInfo m_culture = CultureInfo.CurrentCulture;
    /// <summary>
    /// Counts sorts through RankingChanged. The test framework makes a new instance for each test,
    /// so it starts at 0; tests that care only about later changes reset it after their setup.
    /// </summary>
    private int m_changes;

    public RankingTests()
    {
        // Fixes the culture, so that text and comparisons that depend on it come out the same on
        // any machine.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Board.RankingChanged += () => m_changes++;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = m_culture;
        GC.SuppressFinalize(this);
    }

    [Theory]
    // competitors as name:points, "*" marks the local player → names best first
    [InlineData("A:30 B:50 C:50*", "C B A")]
    [InlineData("C:50* B:50 A:30", "C B A")]
    [InlineData("Anna:10 Zoe:10", "Zoe Anna")]
    [InlineData("Zoe:10 Anna:10* Mia:10", "Anna Zoe Mia")]
    [InlineData("Bo:5 Al:7 Cy:-2 Di:7", "Di Al Bo Cy")]
    public void TheTableSortsByPointsThenLocalPlayerThenNamesDescending(string competitors, string expected)
    {
        var players = competitors.Split(' ').Select(c =>
        {
            // "C:50*" becomes the name C with 50 points, and the asterisk, cut off before the
            // split, makes C the local player.
            var parts = c.TrimEnd('*').Split(':');
            var player = Player(parts[0], c.EndsWith('*'));
            player.SetPoints(int.Parse(parts[1], CultureInfo.InvariantCulture));
            return player;
        }).ToList();

        Host.Step();

        // In the fourth case all have 10 points: Anna is local and leads, then Zoe comes before
        // Mia because names run backwards.
        Assert.Equal(expected, string.Join(' ', Board.RankedPlayers.Select(p => p.Name)));
        // A comparison used for sorting must call an element equal to itself.
        Assert.All(players, p => Assert.Equal(0, Board.Compare(p, p)));
    }

    [Fact]
    public void ChangesInOneFrameCauseOneSortAfterTheFramesUpdates()
    {
        var a = Player("A");
        var b = Player("B");
        Host.Step();
        // Registering the two players has already caused a sort, which must not be counted.
        m_changes = 0;

        var seenDuringUpdate = new List<int>();
        Spawn<Bumper>(bump => bump.Bump = () =>
        {
            a.AddPoints(5);
            b.AddPoints(10);
            a.AddPoints(10);
            // Taken inside the update, right after the changes; a sort run at once by AddPoints
            // would show up here as a count above 0.
            seenDuringUpdate.Add(m_changes);
        });
        Host.Step();

        // The three changes were made in one update; the sort followed it, once.
        Assert.Equal(new[] { 0 }, seenDuringUpdate);
        Assert.Equal(1, m_changes);
        // The totals are 15 for A and 10 for B. Sorting after the second change would have put B
        // first, with 10 against 5.
        Assert.Equal(new[] { a, b }, Board.RankedPlayers);
    }

    [Fact]
    public void RenamingResettingAndRegisteringAgainAskForNoSortButDeregisteringAndPointChangesDo()
    {
        var a = Player("A");
        var b = Player("B");
        a.SetPoints(3);
        Host.Step();
        m_changes = 0;

        // None of these four calls may ask for a sort, not even registering a player that is
        // already in the table.
        a.ChangeName("Z");
        a.Reset();
        b.Init("Y", isLocalPlayer: true);
        Board.RegisterElement(a);
        Host.Step(2);
        Assert.Equal(0, m_changes);
        Assert.Equal("Z", a.GetName());

        SceneObject.Destroy(b.SceneObject);
        // Two steps, since the destruction completes at the end of the first frame and the sort it
        // asks for follows in the next.
        Host.Step(2);
        Assert.Equal(1, m_changes);
        Assert.Equal(new[] { a }, Board.RankedPlayers);

        // Only one competitor is left and nothing can change places, yet setting points still asks
        // for a sort.
        a.SetPoints(0);
        Host.Step();
        Assert.Equal(2, m_changes);
    }

    [Theory]
    // local player's points among opponents of 60, 50, 40, 30, 20 → rows shown, extra row shown, extra row's place
    [InlineData(25, "Op60 Op50 Op40", true, "5")]
    [InlineData(55, "Op60 You Op50", false, null)]
    public void TheLiveTablePinsTheLocalPlayerBelowTheVisiblePlaces(int localPoints, string rows, bool extraShown, string? extraPlace)
    {
        foreach (var points in new[] { 60, 50, 40, 30, 20 })
        {
            Player("Op" + points).SetPoints(points);
        }

        // With 25 points the player stands behind 60, 50, 40 and 30, so place 5 goes to the extra
        // row. With 55 they are second and already visible, so the extra row is hidden.
        Player("You", local: true).SetPoints(localPoints);
        var (widget, cells, extra) = LiveTable(3);
        Host.Step();

        Assert.Equal(rows, string.Join(' ', cells.Select(c => c.m_nameText!.Value)));
        Assert.Equal(new[] { "1", "2", "3" }, cells.Select(c => c.m_positionText!.Value));
        Assert.Equal(extraShown, extra.SceneObject.ActiveSelf);
        if (extraPlace != null)
        {
            Assert.Equal("You", extra.m_nameText!.Value);
            Assert.Equal(extraPlace, extra.m_positionText!.Value);
        }

        // Later changes redraw the table after the sort.
        Board.RankedPlayers.Single(p => p.IsLocalPlayer).SetPoints(100);
        Host.Step();
        Assert.Equal("You", cells[0].m_nameText!.Value);
        Assert.False(extra.SceneObject.ActiveSelf);
        Assert.NotNull(widget);
    }

    [Fact]
    public void RowsBeyondTheCompetitorsAreHiddenAndTheExtraRowKeepsItsContentWithoutALocalPlayer()
    {
        Player("A").SetPoints(2);
        Player("B").SetPoints(1);
        var (_, cells, extra) = LiveTable(3);
        // A marker text: if it survives the redraw, the widget did not write to the extra row when
        // no local player was found.
        extra.m_nameText!.Value = "before";
        Host.Step();

        Assert.Equal(new[] { true, true, false }, cells.Select(c => c.SceneObject.ActiveSelf));
        Assert.True(extra.SceneObject.ActiveSelf);
        Assert.Equal("before", extra.m_nameText.Value);
    }

    [Fact]
    public void ADestroyedCompetitorLeavesTheLiveTableByTheNextFrame()
    {
        Player("A").SetPoints(30);
        var gone = Player("B");
        gone.SetPoints(20);
        Player("C").SetPoints(10);
        var (_, cells, _) = LiveTable(3);
        Host.Step();
        // Remembers the count so far, so that the last assertion sees exactly one sort caused by
        // the removal.
        var changes = m_changes;

        // Destruction completes at the end of the frame; the table is redrawn after the next frame's updates.
        SceneObject.Destroy(gone.SceneObject);
        Host.Step(2);

        Assert.Equal("A C", string.Join(' ', Board.RankedPlayers.Select(p => p.Name)));
        Assert.Equal(new[] { true, true, false }, cells.Select(c => c.SceneObject.ActiveSelf));
        Assert.Equal(new[] { "A", "C" }, cells.Take(2).Select(c => c.m_nameText!.Value));
        Assert.Equal(changes + 1, m_changes);
    }

    [Fact]
    public void ACellDrawsNamePointsPlaceSizeAndColours()
    {
        var player = Player("Mia", local: true);
        player.SetPoints(120);
        var cell = Cell();
        cell.m_nameText!.FontSize = 40;
        cell.m_fontSizeChangePerPosition = 4;
        cell.m_colorLocalPlayerDifferent = true;
        cell.m_playerTextColor = Color.White;

        // Places are passed counting from 0 and shown counting from 1, so 2 is drawn as "3". The
        // name shrinks by 4 for each place: 40 - 2 * 4 = 32.
        cell.Init(player, 2);
        Assert.Equal("Mia", cell.m_nameText.Value);
        Assert.Equal("120pts", cell.m_pointsText!.Value);
        Assert.Equal("3", cell.m_positionText!.Value);
        Assert.Equal(32, cell.m_nameText.ResizeTextMaxSize);
        // For the local player the icon colour does not follow the place, and the name takes the
        // player's own text colour.
        Assert.Equal(RankingCell.MAGENTA, cell.m_icon!.Color);
        Assert.Equal(RankingCell.GREY, cell.m_background!.Color);
        Assert.Equal(Color.White, cell.m_nameText.Color);

        // Changing the field alone redraws nothing; the cell takes the flag over at its next Init.
        // From here on the icon colour depends on the place.
        player.m_isLocalPlayer = false;
        cell.Init(player, 0);
        Assert.Equal(RankingCell.FIRST_COLOR, cell.m_icon.Color);
        Assert.Equal(Color.Black, cell.m_background.Color);
        cell.Init(player, 1);
        Assert.Equal(RankingCell.GREY, cell.m_icon.Color);
        cell.Init(player, 7);
        Assert.Equal(Color.Black, cell.m_icon.Color);
        Assert.Equal(40 - 28, cell.m_nameText.ResizeTextMaxSize);
    }

    [Fact]
    public void TheOneOffTableBuildsARowPerCompetitorOnceInTheCurrentOrder()
    {
        Player("Low").SetPoints(1);
        Player("High").SetPoints(9);
        // The one-off table copies the order it finds, so the sort has to run before the widget is
        // built.
        Host.Step();
        World.Templates.Register("Tests/RankingRow", () => Cell().SceneObject);
        var layout = new SceneObject("Layout").AddComponent<VerticalLayoutGroup>();
        var widget = Spawn<RankingWidget>(w =>
        {
            // The cell on the template's prototype serves as the model from which the widget makes
            // its rows.
            w.m_cellModel = World.Templates.Load("Tests/RankingRow")!.Prototype.GetComponent<RankingCell>();
            w.m_layout = layout;
        });

        // A competitor who comes after the table was built. Switching the widget off and on must
        // neither add a row for them nor build the rows a second time.
        Player("Later").SetPoints(5);
        widget.SceneObject.SetActive(false);
        widget.SceneObject.SetActive(true);
        Host.Step();

        var rows = layout.Transform.Children.Select(t => t.SceneObject.GetComponent<RankingCell>()!).ToList();
        Assert.Equal(new[] { "High", "Low" }, rows.Select(r => r.m_nameText!.Value));
        Assert.Equal(new[] { "1", "2" }, rows.Select(r => r.m_positionText!.Value));
    }

    private T Spawn<T>(Action<T> configure)
        where T : Component, new()
    {
        // The fields are set before the scope closes, so whatever waits for the end of
        // construction finds them filled in, such as a player's name and local flag.
        using (World.Construction.Begin())
        {
            var component = new SceneObject(typeof(T).Name).AddComponent<T>();
            configure(component);
            return component;
        }
    }

    private RankedPlayer Player(string name, bool local = false) => Spawn<RankedPlayer>(p =>
    {
        p.m_name = name;
        p.m_isLocalPlayer = local;
    });

    /// <summary>A row with all its labels and images.</summary>
    private static RankingCell Cell()
    {
        var root = new SceneObject("Row");
        root.AddComponent<RectTransform>();
        var cell = root.AddComponent<RankingCell>();
        cell.m_background = root.AddComponent<Image>();
        cell.m_icon = UIFactory.CreateImage(root, "Icon", Color.White);
        cell.m_nameText = UIFactory.CreateText(root, "Name", string.Empty, 30, Color.Black);
        cell.m_pointsText = UIFactory.CreateText(root, "Points", string.Empty, 30, Color.Black);
        cell.m_positionText = UIFactory.CreateText(root, "Place", string.Empty, 30, Color.Black);
        return cell;
    }

    private (RealTimeRankingWidget Widget, RankingCell[] Cells, RankingCell Extra) LiveTable(int rows)
    {
        // Filled by the callback below. Spawn runs it before returning, so neither is null any
        // more when the tuple is made.
        RankingCell[] cells = null!;
        RankingCell extra = null!;
        var widget = Spawn<RealTimeRankingWidget>(w =>
        {
            cells = Enumerable.Range(0, rows).Select(_ => Cell()).ToArray();
            extra = Cell();
            w.m_elements = cells;
            w.m_extraElement = extra;
        });
        return (widget, cells, extra);
    }

    /// <summary>Runs an action in its update.</summary>
    private sealed class Bumper : Behaviour
    {
        /// <summary>
        /// Set through Spawn's callback by the test that needs code to run in the middle of a
        /// frame's updates; without an action the update does nothing.
        /// </summary>
        public Action? Bump;

        protected override void Update() => Bump?.Invoke();
    }
}
