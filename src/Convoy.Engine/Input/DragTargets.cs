using System.Globalization;

namespace Convoy.Engine.Input;

/// <summary>
/// What a script's <c>drag</c> may name, as the game that has them registers it: numbered cells from 0 to
/// <see cref="Cells"/> − 1 and named zones (a drop place, with its words for messages), and what a drag
/// carries, so that a script is checked when it is read and its failures speak the game's words.
/// </summary>
public sealed class DragTargets
{
    private readonly Dictionary<string, string> zones = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> zoneNames = [];

    /// <param name="cells">How many numbered cells there are, at least one.</param>
    /// <param name="zones">Each zone's name in a script (any case) and how a message names it.</param>
    /// <param name="piece">What a drag picks up, for "no … to pick up".</param>
    /// <param name="fillHint">How a player fills an empty cell, told when a drag starts on one.</param>
    public DragTargets(int cells, IEnumerable<(string Name, string Label)> zones, string piece, string? fillHint = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cells, 1);
        ArgumentNullException.ThrowIfNull(zones);
        ArgumentException.ThrowIfNullOrWhiteSpace(piece);
        Cells = cells;
        Piece = piece;
        FillHint = fillHint;
        foreach (var (name, label) in zones)
        {
            if (!InputScript.IsZoneName(name))
            {
                throw new ArgumentException($"a zone name is a word that starts with a letter, not \"{name}\"", nameof(zones));
            }

            if (!this.zones.TryAdd(name, label))
            {
                throw new ArgumentException($"the zone \"{name}\" is named twice", nameof(zones));
            }

            zoneNames.Add(name.ToLowerInvariant());
        }
    }

    public int Cells { get; }

    /// <summary>The zones' names as scripts write them, in the order they were given.</summary>
    public IReadOnlyList<string> ZoneNames => zoneNames;

    public string Piece { get; }

    public string? FillHint { get; }

    public bool IsCell(string token) =>
        int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out var cell) && cell < Cells;

    public bool IsZone(string token) => zones.ContainsKey(token);

    /// <summary>How a message names <paramref name="token"/>: "cell 3", or the zone's own words.</summary>
    public string Label(string token) => zones.TryGetValue(token, out var label) ? label : "cell " + token;
}
