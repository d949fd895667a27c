using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The game keeps its state in its world, not in the process: a static field that can change is one of the
/// few listed here, which cannot belong to a world.
/// </summary>
public sealed class StaticStateTests
{
    private static readonly string[] Allowed =
    [
        // Which world is current on a thread.
        "Tessera.Engine.World.current",
        // The generator of a thread that has no world.
        "Tessera.Engine.EngineRandom.withoutWorld",
        // The process's log file: written from every thread, also before a world exists.
        "GameLog.<ProcessSink>k__BackingField",
        // The window library's own button callback, which the desktop's button callback passes each event on to.
        "Tessera.Desktop.ButtonEvents.raylibCallback",
        // The window library's event wait and its wake-up, found once, and whether the one window's loop is in that
        // wait (a quit signal from another thread wakes it only then).
        "Tessera.Desktop.ButtonEvents.postEmptyEvent",
        "Tessera.Desktop.ButtonEvents.waitEvents",
        "Tessera.Desktop.ButtonEvents.waiting",
        // A wake that came while the loop was not yet waiting (a reply of the service), for its next wait.
        "Tessera.Desktop.ButtonEvents.woken",
        // The window library's own refresh callback, whether ours took its place, and the window system's asking
        // for the window's contents again, heard in the event poll.
        "Tessera.Desktop.ButtonEvents.raylibRefresh",
        "Tessera.Desktop.ButtonEvents.<HearsRefresh>k__BackingField",
        "Tessera.Desktop.ButtonEvents.refreshAsked",
    ];

    private static readonly string[] Assemblies =
        ["Tessera", "Tessera.Engine", "Tessera.Rules", "Tessera.Wire", "Tessera.Desktop", "Tessera.Server"];

    [Fact]
    public void TheOnlyStaticFieldsThatCanChangeAreTheListedOnes()
    {
        IEnumerable<string> changeable = Assemblies.SelectMany(name => Assembly.Load(name).GetTypes())
            .Where(type => !type.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(type => type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(field => !field.IsLiteral && !field.IsInitOnly)
            .Select(field => field.DeclaringType!.FullName + "." + field.Name);
        Assert.Equal(Allowed.Order(), changeable.Order());
    }

    /// <summary>
    /// What a world's game reaches outside itself, its program's composition root gives it once: no static property
    /// hands out such a service (a store, a client, a clock, a link opener, ...) with a setter to wire it by. Texts
    /// are left out: the game's own state is mostly texts.
    /// </summary>
    [Fact]
    public void NoStaticPropertyWiresAServiceOfTheWorldOneByOne()
    {
        HashSet<Type> services = [.. typeof(GameServices).GetProperties().Select(p => p.PropertyType).Where(t => t != typeof(string))];
        IEnumerable<string> settable = Assemblies.SelectMany(name => Assembly.Load(name).GetTypes())
            .SelectMany(type => type.GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.DeclaredOnly))
            .Where(property => services.Contains(property.PropertyType) && property.SetMethod is { IsPublic: true })
            .Select(property => property.DeclaringType!.FullName + "." + property.Name);
        Assert.Empty(settable);
    }
}
