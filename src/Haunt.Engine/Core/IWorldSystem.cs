namespace Haunt.Engine;

/// <summary>
/// An engine subsystem that the frame loop drives (physics, tweens, cameras, input...).
/// Systems run in ascending <see cref="Order"/>; each phase hook is optional.
/// A frame is: BeginFrame → per fixed step (Start flush, FixedUpdate, <see cref="FixedStep"/>) → Start flush → Update →
/// timed routines → <see cref="AfterUpdate"/> → LateUpdate → <see cref="AfterLateUpdate"/> → destruction and scene loads → <see cref="EndFrame"/>.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Smaller runs first; every system takes its value from <see cref="FrameOrder"/>.</summary>
    int Order { get; }

    void BeginFrame() { }
    void FixedStep(float dt) { }
    void AfterUpdate() { }
    void AfterLateUpdate() { }
    void EndFrame() { }

    /// <summary>A scene is about to be unloaded (its objects still exist).</summary>
    void SceneUnloading(Scene scene) { }
}
