/*
 * Turns one line of the level check's output into a problem tied to an object in the level. From
 * splits the line, then TargetOf matches the field part against FieldPattern and picks the
 * target's kind and index. A field that matches nothing is put on the level as a whole.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Siegeline.Content.Editor;

/// <summary>One problem the level check found, with the object it is about.</summary>
public sealed partial record EditorProblem(string Field, string Message, EditorTarget Target)
{
    public override string ToString() => $"{Field}: {Message}";

    /// <summary>Reads the check's "field: message" line and finds the object the field names.</summary>
    public static EditorProblem From(string line)
    {
        // Only the first separator splits, so a message may itself contain ": ". Without one, or
        // with one at the very start, the whole line is the message.
        var colon = line.IndexOf(": ", StringComparison.Ordinal);
        var field = colon > 0 ? line[..colon] : "(the level)";
        var message = colon > 0 ? line[(colon + 2)..] : line;
        return new EditorProblem(field, message, TargetOf(field));
    }

    private static EditorTarget TargetOf(string field)
    {
        var m = FieldPattern().Match(field);
        if (!m.Success) return EditorTarget.Level;
        // An index of -1 means the field named the list without an entry, as in "nodes".
        var index = m.Groups[2].Success ? int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : -1;
        switch (m.Groups[1].Value)
        {
            case "routes":
                // "routes[2].waypoints[3]" gives waypoint 3, with route 2 as the last argument.
                if (m.Groups[3].Success) return new EditorTarget(EditorTargetKind.Waypoint, int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), index);
                return new EditorTarget(EditorTargetKind.Route, index);
            case "spawnPoints": return new EditorTarget(EditorTargetKind.Gate, index);
            case "nodes": return new EditorTarget(EditorTargetKind.Pad, index);
            case "spawners": return new EditorTarget(EditorTargetKind.Spawner, index);
            case "props": return new EditorTarget(EditorTargetKind.Prop, index);
            case "tutorial": return new EditorTarget(EditorTargetKind.Tutorial, index);
            case "base": return new EditorTarget(EditorTargetKind.Base);
            case "camera": return new EditorTarget(EditorTargetKind.Camera);
            case "map": return new EditorTarget(EditorTargetKind.Map);
            default: return EditorTarget.Level;
        }
    }

    /// <summary>
    /// Anchored at the start only, so "nodes[4].position" still matches and gives pad 4.
    /// </summary>
    [GeneratedRegex(@"^(routes|spawnPoints|nodes|spawners|props|tutorial|base|camera|map)(?:\[(\d+)\])?(?:\.waypoints\[(\d+)\])?")]
    private static partial Regex FieldPattern();
}
