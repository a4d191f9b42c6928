/*
 * Reads typed values out of a parsed level file and turns a bad one into a LevelFormatException
 * that names the file, the field and the fault. JsonFields wraps one JSON object together with its
 * path in the file; its nested readers extend that path, so a fault deep in the file still says
 * where it is. Optional readers return the fallback when a field is absent or null, while the
 * required ones throw. LevelData calls AllowOnly on an object before reading its fields, which
 * catches misspelt names.
 */
namespace Zelquin.Game.Scenes;

using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Zelquin.Engine.Core;

/// <summary>A level file that cannot be used: the file, the field and what is wrong with it.</summary>
public sealed class LevelFormatException : Exception
{
    /// <summary>
    /// An empty field means the fault concerns the whole file, and the message then leaves the
    /// field out: "level03.json: is not valid JSON" rather than "level03.json: road.width: must be
    /// a number".
    /// </summary>
    public LevelFormatException(string file, string field, string fault)
        : base(field.Length == 0 ? $"{file}: {fault}" : $"{file}: {field}: {fault}")
    {
        File = file;
        Field = field;
        Fault = fault;
    }

    public string File { get; }

    public string Field { get; }

    public string Fault { get; }
}

/// <summary>Reads fields of a JSON object and, when one is wrong, says which one and why.</summary>
internal readonly struct JsonFields
{
    private readonly JsonElement element;

    public JsonFields(JsonElement element, string file, string path)
    {
        // The fields are set before the check because Fault puts File and Path into its message.
        this.element = element;
        File = file;
        Path = path;
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Fault("must be an object");
        }
    }

    public string File { get; }

    public string Path { get; }

    /// <summary>
    /// An explicit null counts as absent, so "color": null gives the fallback and a required field
    /// set to null is reported as missing.
    /// </summary>
    public bool Has(string name) => element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    public LevelFormatException Fault(string fault) => new(File, Path, fault);

    public LevelFormatException Fault(string name, string fault) => new(File, Join(name), fault);

    /// <summary>
    /// The range applies to a value from the file; the fallback is returned unchecked, so callers
    /// must pass one that fits.
    /// </summary>
    public float Float(string name, float fallback, float min = float.MinValue, float max = float.MaxValue) =>
        Has(name) ? ToFloat(Get(name), Join(name), min, max) : fallback;

    public float RequiredFloat(string name, float min = float.MinValue, float max = float.MaxValue) =>
        ToFloat(Required(name), Join(name), min, max);

    public int Int(string name, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!Has(name))
        {
            return fallback;
        }

        var v = Get(name);
        // TryGetInt32 throws on anything but a number, so the kind is tested first. It returns
        // false for 2.5 or for a number beyond the int range, and both end in this fault.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
        {
            throw Fault(name, $"must be a whole number, not {Describe(v)}");
        }

        if (i < min || i > max)
        {
            throw Fault(name, $"must be between {min} and {max}, not {i}");
        }

        return i;
    }

    public bool Bool(string name, bool fallback)
    {
        if (!Has(name))
        {
            return fallback;
        }

        var v = Get(name);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fault(name, $"must be true or false, not {Describe(v)}"),
        };
    }

    public string String(string name, string fallback)
    {
        if (!Has(name))
        {
            return fallback;
        }

        var v = Get(name);
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fault(name, $"must be a string, not {Describe(v)}");
    }

    public T Enum<T>(string name, T fallback)
        where T : struct, System.Enum
    {
        if (!Has(name))
        {
            return fallback;
        }

        var text = String(name, "");
        // Letter case is ignored, so "sweeper" matches Sweeper. TryParse also accepts digits, and
        // IsDefined then rejects a number such as "99" that no member has.
        return System.Enum.TryParse<T>(text, true, out var value) && System.Enum.IsDefined(value)
            ? value
            : throw Fault(name, $"must be one of {string.Join(", ", System.Enum.GetNames<T>())}, not \"{text}\"");
    }

    public Vector3 Vector(string name, Vector3 fallback) => Has(name) ? ToVector(Get(name), Join(name)) : fallback;

    public Vector3 RequiredVector(string name) => ToVector(Required(name), Join(name));

    public Color Color(string name, Color fallback)
    {
        if (!Has(name))
        {
            return fallback;
        }

        var text = String(name, "");
        try
        {
            // FromHex reports bad text as a FormatException, which knows nothing of the field; it
            // is replaced by a fault that does.
            return Zelquin.Engine.Core.Color.FromHex(text);
        }
        catch (FormatException)
        {
            throw Fault(name, $"must be a colour like \"#FF8800\", not \"{text}\"");
        }
    }

    public JsonFields Object(string name) => new(Required(name), File, Join(name));

    public JsonFields? OptionalObject(string name) => Has(name) ? new JsonFields(Get(name), File, Join(name)) : null;

    /// <summary>The elements of an array field (empty when absent).</summary>
    public List<JsonFields> Objects(string name)
    {
        var list = new List<JsonFields>();
        if (!Has(name))
        {
            return list;
        }

        var v = Get(name);
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw Fault(name, $"must be a list, not {Describe(v)}");
        }

        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // The index becomes part of the path, so the third hazard reads its fields as
            // "hazards[2]". An item that is not an object throws in the JsonFields constructor.
            list.Add(new JsonFields(item, File, $"{Join(name)}[{i++}]"));
        }

        return list;
    }

    /// <summary>
    /// Unlike Objects, this needs the field to be present, and the list must hold at least the
    /// given number of points.
    /// </summary>
    public List<Vector3> Points(string name, int minimum)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw Fault(name, $"must be a list of [x, y, z] points, not {Describe(v)}");
        }

        var points = new List<Vector3>();
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            points.Add(ToVector(item, $"{Join(name)}[{i++}]"));
        }

        if (points.Count < minimum)
        {
            throw Fault(name, $"needs at least {minimum} points, has {points.Count}");
        }

        for (var k = 1; k < points.Count; k++)
        {
            // The limit is a squared distance, so neighbours closer than 0.001 units count as the
            // same point. The fault names the later of the two.
            if (Vector3.DistanceSquared(points[k], points[k - 1]) < 1e-6f)
            {
                throw new LevelFormatException(File, $"{Join(name)}[{k}]", "repeats the point before it");
            }
        }

        return points;
    }

    /// <summary>Fails on a field the format does not know, so a misspelt tuning value is not silently ignored.</summary>
    public void AllowOnly(params string[] names)
    {
        foreach (var property in element.EnumerateObject())
        {
            // The comparison is exact, including letter case: "Speed" fails where "speed" is
            // known.
            if (Array.IndexOf(names, property.Name) < 0)
            {
                throw Fault(property.Name, $"is not a known field here (known: {string.Join(", ", names)})");
            }
        }
    }

    /// <summary>
    /// GetProperty throws on a missing name, so callers test Has first.
    /// </summary>
    private JsonElement Get(string name) => element.GetProperty(name);

    private JsonElement Required(string name) =>
        Has(name) ? Get(name) : throw Fault(name, "is missing");

    /// <summary>
    /// The root has an empty path, so "width" stays "width" there and becomes "road.width" inside
    /// the road object.
    /// </summary>
    private string Join(string name) => Path.Length == 0 ? name : $"{Path}.{name}";

    private LevelFormatException FaultAt(string path, string fault) => new(File, path, fault);

    private float ToFloat(JsonElement v, string path, float min, float max)
    {
        // A number too large for a double can come back as infinity, which the finite test
        // rejects.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            throw FaultAt(path, $"must be a number, not {Describe(v)}");
        }

        var f = (float)d;
        // The check runs after narrowing to float. A value such as 1e300 becomes infinity there
        // and fails even against the default upper limit.
        if (f < min || f > max)
        {
            throw FaultAt(path, $"must be between {Show(min)} and {Show(max)}, not {Show(f)}");
        }

        return f;
    }

    /// <summary>
    /// Takes exactly three numbers, each from -10000 to 10000; a fault in one names its index, such
    /// as "path.points[4][1]".
    /// </summary>
    private Vector3 ToVector(JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
        {
            throw FaultAt(path, $"must be a point [x, y, z], not {Describe(v)}");
        }

        return new Vector3(
            ToFloat(v[0], path + "[0]", -10000, 10000),
            ToFloat(v[1], path + "[1]", -10000, 10000),
            ToFloat(v[2], path + "[2]", -10000, 10000));
    }

    /// <summary>
    /// The default limits stand for "no limit" and are shown as infinity instead of a 39-digit
    /// number.
    /// </summary>
    private static string Show(float f) =>
        f == float.MinValue ? "-∞" : f == float.MaxValue ? "∞" : f.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Puts the offending value into the message: text in quotes, lists and objects by kind because
    /// they may be long, and numbers, booleans and null as written.
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => v.GetRawText(),
    };
}
