using System.Globalization;
using System.Text;

namespace Convoy.LevelGen;

/// <summary>One entry of a layout's pieces, written as one line with the keys in the order designers read them.</summary>
internal sealed record Piece(string Kind)
{
    public string? Id { get; init; }

    public string? Inside { get; init; }

    public float? X { get; init; }

    public float? Z { get; init; }

    public float? Turn { get; init; }

    public string? Tag { get; init; }

    /// <summary>Field values, already written as JSON, in the order they were given.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Set { get; init; } = [];

    public static Piece At(string kind, float x, float z, string? id = null, float? turn = null, string? tag = null) =>
        new(kind) { X = x, Z = z, Id = id, Turn = turn, Tag = tag };

    public Piece With(string field, float value) => Add(field, Json.Number(value));

    public Piece With(string field, int value) => Add(field, value.ToString(CultureInfo.InvariantCulture));

    public Piece With(string field, bool value) => Add(field, value ? "true" : "false");

    /// <summary>An enumeration value by name, or a reference to one piece by id: both are JSON texts.</summary>
    public Piece With(string field, string value) => Add(field, Json.Text(value));

    public Piece WithIds(string field, IEnumerable<string> ids) => Add(field, "[" + string.Join(", ", ids.Select(Json.Text)) + "]");

    private Piece Add(string field, string json) => this with { Set = [.. Set, new(field, json)] };

    public string Write()
    {
        var parts = new List<string> { "\"kind\": " + Json.Text(Kind) };
        if (Id is not null)
        {
            parts.Add("\"id\": " + Json.Text(Id));
        }

        if (Inside is not null)
        {
            parts.Add("\"inside\": " + Json.Text(Inside));
        }
        else
        {
            parts.Add("\"x\": " + Json.Number(X ?? 0f));
            parts.Add("\"z\": " + Json.Number(Z ?? 0f));
        }

        if (Turn is { } turn)
        {
            parts.Add("\"turn\": " + Json.Number(turn));
        }

        if (Tag is not null)
        {
            parts.Add("\"tag\": " + Json.Text(Tag));
        }

        if (Set.Count > 0)
        {
            parts.Add("\"set\": { " + string.Join(", ", Set.Select(s => Json.Text(s.Key) + ": " + s.Value)) + " }");
        }

        return "{ " + string.Join(", ", parts) + " }";
    }
}

internal static class Json
{
    public static string Number(float value)
    {
        var rounded = Math.Round((double)value, 1);
        return rounded == 0 ? "0" : rounded.ToString("0.#", CultureInfo.InvariantCulture);
    }

    public static string Text(string value)
    {
        var text = new StringBuilder("\"");
        foreach (var c in value)
        {
            text.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                < ' ' => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                _ => c.ToString(),
            });
        }

        return text.Append('"').ToString();
    }
}

/// <summary>SplitMix64: small, and the same numbers on every platform and runtime, unlike System.Random.</summary>
internal sealed class Rng(ulong seed)
{
    private ulong state = seed;

    public ulong Next()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A float in [0, 1) from the top 24 bits, exact in single precision.</summary>
    public float Unit() => (Next() >> 40) / 16777216f;

    public float Range(float min, float max) => min + (max - min) * Unit();

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int Int(int min, int max) => min + (int)(Next() % (ulong)(max - min + 1));

    public bool Chance(float p) => Unit() < p;

    public int Pick(IReadOnlyList<float> weights)
    {
        var roll = Range(0f, weights.Sum());
        for (var i = 0; i < weights.Count; i++)
        {
            roll -= weights[i];
            if (roll < 0f)
            {
                return i;
            }
        }

        return weights.Count - 1;
    }

    public List<T> Shuffle<T>(List<T> items)
    {
        for (var i = items.Count - 1; i > 0; i--)
        {
            var j = Int(0, i);
            (items[i], items[j]) = (items[j], items[i]);
        }

        return items;
    }
}
