namespace DojoDuel.Engine;

/// <summary>Components on an animator's object that want its state changes and events.</summary>
public interface IAnimationEventReceiver
{
    /// <summary>The animator has just entered <paramref name="pState"/>.</summary>
    void OnStateEnter(AnimatorState pState);

    /// <summary>A state's event was passed in game time.</summary>
    void OnAnimationEvent(AnimatorState pState, string pEvent);
}
