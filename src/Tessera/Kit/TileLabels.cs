using Tessera.Engine;

/// <summary>
/// The corner labels of the tiles, for players who read no kanji: a number on the character tiles, a letter on
/// the winds and dragons. The setting lives in the save; the board follows a change at once.
/// </summary>
public static class TileLabels
{
    private static readonly PerWorld<Action?> Listeners = new(() => null);

    /// <summary>The labels are shown.</summary>
    public static bool Shown
    {
        get => SaveData.TileIndex == 1;
        set
        {
            SaveData.TileIndex = value ? 1 : 0;
            Listeners.Value?.Invoke();
        }
    }

    /// <summary>Called in this world whenever the setting changes.</summary>
    public static event Action Changed
    {
        add => Listeners.Value += value;
        remove => Listeners.Value -= value;
    }

    /// <summary>
    /// The corner label of face <paramref name="face"/> (0–33): the number of a character tile, the letter of a wind
    /// (E S W N) or of a dragon as western sets print them (C red, F green, P white); null for circles and bamboos,
    /// whose pictures count for themselves.
    /// </summary>
    public static string? Of(int face) => face switch
    {
        >= 0 and < 9 => ((char)('1' + face)).ToString(),
        >= 27 and < 34 => "ESWNPFC"[face - 27].ToString(),
        _ => null,
    };
}
