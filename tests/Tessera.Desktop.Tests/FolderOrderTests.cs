using System.Reflection;

namespace Tessera.Desktop.Tests;

/// <summary>
/// An assembly's folders are layers: code in one folder uses only its own folder and those of lower layers.
/// An order lists the layers lowest first, separated by "&lt;"; folders in one layer (separated by spaces) may
/// use each other. A folder covers its subfolders unless they are named themselves; "." is the project folder's
/// own files.
/// </summary>
public sealed class FolderOrderTests
{
    [Theory]
    // The game, lowest first: the interfaces to the outside; the store's data; the service clients; the screen
    // kit (nodes, dialogs, labels, sound, scene change), which the services' own dialogs are built with; the
    // services; the screens that others open and that open none, one layer each; the title, the game, the daily
    // screens and what the services put on each screen (Shared), which use each other; the calendar, which
    // starts daily games; the rule screen, which draws the game's tiles; the scenes and the bootstrap.
    [InlineData("Tessera", "Platform < Store < Net < Kit < Services"
        + " < Screens/Settings < Screens/SaveTransfer < Screens/GiftBox < Screens/LoginBonus < Screens/Ranking"
        + " < Screens/Title Screens/Game Screens/Daily Screens/Shared < Screens/Calendar < Screens/Rule < Composition")]
    // The engine, lowest first: nodes, components, the world and its frames, time, routines, scenes, input and the
    // random generator; drawing primitives and text layout, animation, and sound, apart from each other; the
    // interface (controls, canvas walks, hit testing, input routing, focus, dialogs); screen helpers; the headless host.
    [InlineData("Tessera.Engine", "Core < Rendering Animation Audio < Ui < Screen < Hosting")]
    public void FoldersUseOnlyTheirOwnAndLowerLayers(string assembly, string order)
    {
        string[][] layers = order.Split('<', StringSplitOptions.TrimEntries)
            .Select(layer => layer.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .ToArray();
        FolderEdges map = FolderEdges.Read(Assembly.Load(assembly).Location, assembly);

        List<string> problems = map.FilesOfType
            .Where(type => type.Value.Select(file => Folder(file, layers)).Distinct().Count() > 1)
            .Select(type => $"{type.Key} is split over {string.Join(", ", type.Value)}")
            .ToList();
        problems.AddRange(map.FilesOfType.Values.SelectMany(files => files)
            .Where(file => Layer(file, layers) < 0)
            .Select(file => $"{file} is in no layer of the order"));
        problems.AddRange(map.Edges
            .Where(edge => Layer(edge.FromFile, layers) >= 0 && Layer(edge.FromFile, layers) < Layer(edge.ToFile, layers))
            .Select(edge => edge.ToString()));
        problems.Sort(StringComparer.Ordinal);
        Assert.True(problems.Count == 0, $"{assembly} against \"{order}\":\n" + string.Join("\n", problems));
    }

    /// <summary>The most specific folder of the order that holds the file, or null.</summary>
    private static string? Folder(string file, string[][] layers)
    {
        string directory = Path.GetDirectoryName(file)!.Replace('\\', '/');
        string? found = null;
        foreach (string folder in layers.SelectMany(layer => layer))
        {
            bool holds = folder == "."
                ? directory.Length == 0
                : directory == folder || directory.StartsWith(folder + "/", StringComparison.Ordinal);
            if (holds && (found == null || folder.Length > found.Length))
                found = folder;
        }
        return found;
    }

    private static int Layer(string file, string[][] layers) =>
        Folder(file, layers) is { } folder ? Array.FindIndex(layers, layer => layer.Contains(folder)) : -1;
}
