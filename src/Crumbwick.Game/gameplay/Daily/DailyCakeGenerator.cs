using System.Globalization;
using System.Text;

namespace Crumbwick.Game.Daily;

/// <summary>
/// Makes the daily cake's level file from the date. Each day has a row of candidates (0, 1, 2 …), each
/// drawn from its own seed: a shape of <see cref="DailyShapes"/>, a dough, an icing and sometimes a
/// sprinkles stage, with piping times fitted to the outline's length. The text is built from whole
/// thousandths and tenths with the four basic operations, square roots and integer formatting only, so
/// a date gives the same bytes on every machine, in every culture.
/// </summary>
public static class DailyCakeGenerator
{
    /// <summary>Candidates tried for one day before the day goes without a cake.</summary>
    public const int MAX_CANDIDATES = 12;

    /// <summary>Units a second the piping time allows for the outline, plus a margin per stroke.</summary>
    private const double PIPING_SPEED = 1.8;
    private const double STROKE_MARGIN = 1.5;
    private const double STAGE_MARGIN = 2.0;
    private const double MAX_STAGE_SECONDS = 40.0;
    private const double MAX_REACH = 6.6;

    private static readonly (string Material, string Picture, string Bag, string Gauge)[] Doughs =
    [
        ("Sugar", "#E0A862", "#F3D9A4", "#FFD36E"),
        ("Shortbread", "#D79A55", "#F3D9A4", "#FFD36E"),
        ("Chocolate", "#5B3A29", "#8A5A3C", "#C98B4A"),
        ("Gingerbread", "#8E5526", "#C98B4A", "#C98B4A"),
        ("RedVelvet", "#8F2F3A", "#F7A1B5", "#F2727F"),
        ("Matcha", "#8AA35A", "#B8D08A", "#6CC070"),
        ("Choux", "#C98B4A", "#F3D9A4", "#FFD36E"),
    ];

    private static readonly (string Material, string Colour)[] Icings =
    [
        ("WhiteIcing", "#FFF8EE"), ("PinkIcing", "#F7A1B5"), ("ChocolateIcing", "#6B3F2A"), ("LemonIcing", "#FFE27A"),
        ("MintIcing", "#9FE0C8"), ("BlueIcing", "#9CCBF0"),
    ];

    private static readonly (string[] Templates, string Colour)[] Sprinkles =
    [
        (["Rod_Pink", "Rod_Blue", "Rod_Yellow", "Rod_White"], "#F2727F"),
        (["Nonpareil_Pink", "Nonpareil_White", "Nonpareil_Yellow"], "#C4A4E8"),
        (["SugarStar_Gold", "SugarStar_White"], "#FFE27A"),
        (["Nonpareil_White", "Nonpareil_Silver", "Nonpareil_Blue"], "#FFFFFF"),
    ];

    private static readonly string[] Backgrounds = ["#FFF4E0", "#E6F0FA", "#FBE3D0", "#F0F7E6", "#F6E8F7"];

    /// <summary>The level key of a day's cake, as the game's other records name it ("daily-2027-01-05").</summary>
    public static string LevelKey(DateOnly date) => "daily-" + DateText(date);

    /// <summary>The scenario scene name of a day's cake ("Daily20270105"; a level's name takes letters and digits only).</summary>
    public static string ScenarioName(DateOnly date) => "Daily" + DateText(date).Replace("-", string.Empty, StringComparison.Ordinal);

    /// <summary>"2027-01-05", whatever the culture.</summary>
    public static string DateText(DateOnly date) =>
        date.Year.ToString("D4", CultureInfo.InvariantCulture) + "-" + date.Month.ToString("D2", CultureInfo.InvariantCulture) + "-" + date.Day.ToString("D2", CultureInfo.InvariantCulture);

    /// <summary>The seed of a day's candidate: the day's number and the candidate's, mixed.</summary>
    public static ulong Seed(DateOnly date, int candidate) => ((ulong)date.DayNumber * 0x100000001B3UL) ^ ((ulong)candidate * 0x9E3779B97F4A7C15UL);

    /// <summary>The level file of candidate <paramref name="candidate"/> of <paramref name="date"/>.</summary>
    public static string Candidate(DateOnly date, int candidate)
    {
        var random = new DailyRandom(Seed(date, candidate));
        var kind = random.Pick(DailyShapes.Kinds);
        var (raw, title) = DailyShapes.Make(kind, random);
        var outlines = Fit(raw);
        var dough = random.Pick(Doughs);
        var icing = random.Pick(Icings);
        var withSprinkles = random.Next(0, 2) == 0;
        var sprinkles = random.Pick(Sprinkles);
        var background = random.Pick(Backgrounds);

        var longest = outlines.OrderByDescending(o => o.Length()).First();
        var doughSeconds = Seconds(outlines.Sum(o => o.Length()), outlines.Count);
        var icingSeconds = Seconds(longest.Length(), 1);
        var w = new StringBuilder();
        w.Append("{\n");
        w.Append("  \"name\": \"").Append(ScenarioName(date)).Append("\",\n");
        w.Append("  \"title\": \"Daily cake: ").Append(title).Append("\",\n");
        w.Append("  \"paths\": {\n");
        for (var i = 0; i < outlines.Count; i++)
        {
            WriteOutline(w, outlines[i], last: i == outlines.Count - 1);
        }

        w.Append("  },\n");
        w.Append("  \"picture\": {\"background\": \"").Append(background).Append("\", \"plate\": \"#FBF1DE\", \"stages\": [\"")
            .Append(dough.Picture).Append("\", \"").Append(icing.Colour).Append('"');
        if (withSprinkles)
        {
            w.Append(", \"").Append(sprinkles.Colour).Append('"');
        }

        w.Append("]},\n");
        w.Append("  \"stages\": [\n");
        var all = string.Join(", ", outlines.Select(o => Quote(o.Name)));
        WriteStage(w, all, dough.Material, "0.16", "1.3", doughSeconds, dough.Bag, dough.Gauge, null, last: false);
        WriteStage(w, Quote(longest.Name), icing.Material, "0.1", "1", icingSeconds, icing.Colour, icing.Colour, null, last: !withSprinkles);
        if (withSprinkles)
        {
            WriteStage(w, Quote(longest.Name), "WhiteIcing", "0.1", "1", 8.0, sprinkles.Colour, sprinkles.Colour, sprinkles.Templates, last: true);
        }

        w.Append("  ]\n}\n");
        return w.ToString();
    }

    /// <summary>
    /// Shrinks the outlines about the tray's centre so every point and control stays within
    /// <see cref="MAX_REACH"/> and the dough stage fits its longest piping time.
    /// </summary>
    private static IReadOnlyList<ShapeOutline> Fit(IReadOnlyList<ShapeOutline> outlines)
    {
        var scale = 1.0;
        var reach = outlines.Max(o => o.Reach());
        if (reach > MAX_REACH)
        {
            scale = MAX_REACH / reach;
        }

        var length = outlines.Sum(o => o.Length()) * scale;
        var room = (MAX_STAGE_SECONDS - STAGE_MARGIN - (STROKE_MARGIN * outlines.Count)) * PIPING_SPEED;
        if (length > room)
        {
            scale *= room / length;
        }

        // Through whole thousandths, so what is measured is what the file says.
        return outlines.Select(o => o.Map(p => new TrayPoint(Milli(p.X * scale) / 1000.0, Milli(p.Z * scale) / 1000.0))).ToArray();
    }

    private static double Seconds(double length, int strokes) => Math.Min(MAX_STAGE_SECONDS, (length / PIPING_SPEED) + (STROKE_MARGIN * strokes) + STAGE_MARGIN);

    private static void WriteOutline(StringBuilder w, ShapeOutline o, bool last)
    {
        w.Append("    ").Append(Quote(o.Name)).Append(": {\n");
        w.Append("      \"closed\": ").Append(o.Closed ? "true" : "false").Append(",\n");
        w.Append("      \"start\": ").Append(Point(o.Start)).Append(",\n");
        w.Append("      \"segments\": [\n");
        for (var i = 0; i < o.Segments.Count; i++)
        {
            var s = o.Segments[i];
            w.Append("        {");
            if (s.Controls.Length == 0)
            {
                w.Append("\"line\": ").Append(Point(s.End));
            }
            else
            {
                w.Append("\"bezier\": [").Append(string.Join(", ", s.Controls.Append(s.End).Select(Point))).Append(']');
            }

            w.Append(i == o.Segments.Count - 1 ? "}\n" : "},\n");
        }

        w.Append("      ]\n");
        w.Append(last ? "    }\n" : "    },\n");
    }

    private static void WriteStage(StringBuilder w, string paths, string material, string radius, string bake, double seconds, string bag, string gauge, string[]? sprinkles, bool last)
    {
        w.Append("    {\n");
        w.Append("      \"paths\": [").Append(paths).Append("],\n");
        w.Append("      \"doughMaterial\": \"").Append(material).Append("\",\n");
        w.Append("      \"doughRadius\": ").Append(radius).Append(",\n");
        w.Append("      \"bakeIncrease\": ").Append(bake).Append(",\n");
        if (bake != "1")
        {
            w.Append("      \"collidersOffset\": -0.3,\n");
        }

        if (sprinkles != null)
        {
            w.Append("      \"sprinkleTemplates\": [").Append(string.Join(", ", sprinkles.Select(Quote))).Append("],\n");
            w.Append("      \"sprinkleRate\": 30,\n");
            w.Append("      \"sprinkleBoostRate\": 90,\n");
        }

        w.Append("      \"nozzleControlParams\": {\"maxSpeed\": 15, \"maxAcceleration\": 170, \"sensitivity\": 22},\n");
        w.Append("      \"drawingTimeLimit\": ").Append(Tenths(seconds)).Append(",\n");
        w.Append("      \"icingBagColour\": \"").Append(bag).Append("\",\n");
        w.Append("      \"gaugeColour\": \"").Append(gauge).Append("\"\n");
        w.Append(last ? "    }\n" : "    },\n");
    }

    private static string Quote(string name) => "\"" + name + "\"";

    private static long Milli(double v) => (long)Math.Round(v * 1000, MidpointRounding.AwayFromZero);

    private static string Point(TrayPoint p) => "[" + Fixed(Milli(p.X), 1000, 3) + ", " + Fixed(Milli(p.Z), 1000, 3) + "]";

    /// <summary>Tenths of a second, rounded up, so the time allowed is never less than measured.</summary>
    private static string Tenths(double seconds) => Fixed((long)Math.Ceiling(seconds * 10), 10, 1);

    /// <summary>A whole number of 1/<paramref name="unit"/> written with a point and <paramref name="digits"/> decimals, from integers only.</summary>
    private static string Fixed(long value, long unit, int digits)
    {
        var sign = value < 0 ? "-" : string.Empty;
        var magnitude = Math.Abs(value);
        return sign + (magnitude / unit).ToString(CultureInfo.InvariantCulture) + "." + (magnitude % unit).ToString("D" + digits.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
    }
}
