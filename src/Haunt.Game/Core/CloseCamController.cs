using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A close-up of the ghost while the space bar is held (a development aid).</summary>
public class CloseCamController : Behaviour
{
    public VirtualCamera? closeCam;

    protected override void Start()
    {
        var ghost = GameManager.Existing?.currentMainCharacter;
        if (closeCam == null || ghost == null) return;
        closeCam.follow = ghost.Transform;
        closeCam.lookAt = ghost.Transform;
    }

    protected override void Update()
    {
        if (closeCam == null) return;
        closeCam.priority = World.Input.GetKey(KeyCode.Space) ? 50 : 0;
    }
}
