using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>The game's session as a member of every runtime.</summary>
public static class RuntimeSession
{
    extension(Runtime pRuntime)
    {
        /// <summary>This run's session: run state, saved preferences, the sound and ad services, settings.</summary>
        public GameSession session => GameSession.Of(pRuntime);
    }
}
