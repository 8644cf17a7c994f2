/*
 * Turns an edited level into the JSON text of a level file. Write makes one forward pass over the
 * level and passes a single Utf8JsonWriter to the helpers, so the order of calls is the order of
 * fields, and each helper has to close what it opens. Floats go through Number and colours through
 * Hex, which give the same text under any system culture. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;

namespace Crumbwick.Tools.Editor;

/// <summary>
/// Writes an edited level as a level file (the format the level checks read), indented, one field per
/// line. Numbers are written in their shortest round-trip form, so reading the file back gives exactly
/// the same values; optional fields are left out when they hold their defaults.
/// </summary>
public static class LevelWriter
{
    public static string Write(EditorLevel level)
    {
        var buffer = new MemoryStream();
        // The relaxed encoder leaves accented letters and characters such as & or ' readable in
        // names and titles; quotes and backslashes are still escaped.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("name", level.Name);
            w.WriteString("title", level.Title);
            // -1 stands for "not set" and is left out; 0 is a real value and is written.
            if (level.NumBadsAllowedFor2Stars != -1)
            {
                w.WriteNumber("numBadsAllowedFor2Stars", level.NumBadsAllowedFor2Stars);
            }

            w.WriteStartObject("paths");
            foreach (var outline in level.Outlines)
            {
                // The outline's name becomes the property key, and stages refer to paths by such
                // strings, so names need to be distinct.
                w.WriteStartObject(outline.Name);
                if (outline.Closed)
                {
                    w.WriteBoolean("closed", true);
                }

                // The start is written once; each segment then begins where the one before it
                // ended.
                WritePoint(w, "start", outline.Start);
                w.WriteStartArray("segments");
                foreach (var segment in outline.Segments)
                {
                    WriteSegment(w, segment);
                }

                w.WriteEndArray();
                w.WriteEndObject();
            }

            w.WriteEndObject();

            if (level.HasJudging)
            {
                var j = level.Judging;
                w.WriteStartObject("judging");
                WriteNumber(w, "goodSpacing", j.GoodSpacing);
                WriteNumber(w, "goodRadius", j.GoodRadius);
                WriteNumber(w, "badSpacing", j.BadSpacing);
                WriteNumber(w, "badRadius", j.BadRadius);
                WriteNumber(w, "badClearance", j.BadClearance);
                w.WriteEndObject();
            }

            w.WriteStartObject("picture");
            w.WriteString("background", Hex(level.Background));
            w.WriteString("plate", Hex(level.Plate));
            w.WriteStartArray("stages");
            // One colour per stage, in the same order as the "stages" array below, so entry n here
            // belongs to stage n there.
            foreach (var stage in level.Stages)
            {
                w.WriteStringValue(Hex(stage.PictureColour));
            }

            w.WriteEndArray();
            w.WriteEndObject();

            w.WriteStartArray("stages");
            foreach (var stage in level.Stages)
            {
                WriteStage(w, stage);
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        // Read after the using block on purpose: disposing the writer flushes its last bytes into
        // the buffer, and reading earlier would cut the text short.
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static void WriteStage(Utf8JsonWriter w, EditorStage s)
    {
        w.WriteStartObject();
        w.WriteStartArray("paths");
        foreach (var path in s.Paths)
        {
            w.WriteStringValue(path);
        }

        w.WriteEndArray();
        w.WriteString("doughMaterial", s.Material);
        WriteNumber(w, "doughRadius", s.Radius);
        WriteNumber(w, "bakeIncrease", s.BakeIncrease);
        if (s.SprinkleTemplates.Count > 0)
        {
            w.WriteStartArray("sprinkleTemplates");
            foreach (var t in s.SprinkleTemplates)
            {
                w.WriteStringValue(t);
            }

            w.WriteEndArray();
        }

        // Zero is the default for this field and the next two, so a missing field and 0 mean the
        // same; negative zero is left out as well.
        if (s.SprinkleRate != 0f)
        {
            WriteNumber(w, "sprinkleRate", s.SprinkleRate);
        }

        if (s.SprinkleBoostRate != 0f)
        {
            WriteNumber(w, "sprinkleBoostRate", s.SprinkleBoostRate);
        }

        if (s.CollidersOffset != 0f)
        {
            WriteNumber(w, "collidersOffset", s.CollidersOffset);
        }

        w.WriteStartObject("nozzleControlParams");
        WriteNumber(w, "maxSpeed", s.MaxSpeed);
        WriteNumber(w, "maxAcceleration", s.MaxAcceleration);
        WriteNumber(w, "sensitivity", s.Sensitivity);
        w.WriteEndObject();
        WriteNumber(w, "drawingTimeLimit", s.DrawingTimeLimit);
        w.WriteString("icingBagColour", Hex(s.IcingBagColour));
        w.WriteString("gaugeColour", Hex(s.GaugeColour));
        w.WriteEndObject();
    }

    /// <summary>
    /// Each segment is an object whose single key, "line", "arc" or "bezier", tells its kind.
    /// </summary>
    private static void WriteSegment(Utf8JsonWriter w, PathSegment segment)
    {
        w.WriteStartObject();
        switch (segment)
        {
            case LineSegment line:
                WritePoint(w, "line", line.End);
                break;
            case ArcSegment arc:
                // An arc stores no end point: it follows from the segment's start, the centre and
                // the signed degrees.
                w.WriteStartObject("arc");
                WritePoint(w, "centre", arc.Centre);
                WriteNumber(w, "degrees", arc.Degrees);
                w.WriteEndObject();
                break;
            case BezierSegment bezier:
                w.WriteStartArray("bezier");
                // The end goes last, after the controls, so a cubic has three points here and its
                // start is implied.
                foreach (var c in bezier.Controls.Append(bezier.End))
                {
                    WritePointValue(w, c);
                }

                w.WriteEndArray();
                break;
        }

        w.WriteEndObject();
    }

    private static void WritePoint(Utf8JsonWriter w, string name, Vector2 p)
    {
        w.WritePropertyName(name);
        WritePointValue(w, p);
    }

    private static void WritePointValue(Utf8JsonWriter w, Vector2 p)
    {
        // Written raw to keep a point on one line, as in [1.5, -2]; the indented writer would put
        // each coordinate on its own line.
        w.WriteRawValue($"[{Number(p.X)}, {Number(p.Y)}]");
    }

    private static void WriteNumber(Utf8JsonWriter w, string name, float value)
    {
        w.WritePropertyName(name);
        // The raw text is checked as JSON, so a NaN or infinite value throws here instead of
        // reaching the file.
        w.WriteRawValue(Number(value));
    }

    /// <summary>The shortest text that reads back as the same 32-bit float; "-0" is written as "0".</summary>
    public static string Number(float value) => value == 0f ? "0" : value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>"#RRGGBB", or "#RRGGBBAA" when the colour is not opaque.</summary>
    public static string Hex(Color c)
    {
        var hex = c.ToHex();
        // The first seven characters are "#" and six digits, so "#FFCC00FF" becomes "#FFCC00".
        return hex.EndsWith("FF", StringComparison.Ordinal) ? hex[..7] : hex;
    }
}
