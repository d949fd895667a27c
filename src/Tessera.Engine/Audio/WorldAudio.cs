namespace Tessera.Engine;

/// <summary>
/// The sound of one world: the backend its <see cref="AudioSource"/>s play on (silent until the host sets one),
/// updated once a frame after LateUpdate, and the voices handed out to the sources.
/// </summary>
public static class WorldAudio
{
    private static readonly PerWorld<State> States = new(world => new State(world));

    extension(World world)
    {
        /// <summary>Plays the sounds of the world's <see cref="AudioSource"/>s; silent unless the host sets one.</summary>
        public IAudioBackend Audio
        {
            get => States.Of(world).backend;
            set => States.Of(world).backend = value ?? throw new ArgumentNullException(nameof(value));
        }
    }

    /// <summary>A voice no other source of the world uses.</summary>
    internal static int NextVoice(World world) => ++States.Of(world).lastVoice;

    private sealed class State
    {
        public IAudioBackend backend = new SilentAudioBackend();
        public int lastVoice;

        public State(World world) => world.AddSystem(FrameStep.Output, () => backend.Update());
    }
}
