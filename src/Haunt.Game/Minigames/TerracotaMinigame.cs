using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A sliding-statue puzzle: statues (<see cref="TerracotaPiece"/>) stand on a grid two units apart; the player presses
/// one and swipes, and it slides one step that way if the way is free. A <see cref="TerracotaRowDetector"/> watches a
/// row; the puzzle is solved when the last statue has left it, and then every statue kneels. There is no way to lose.
/// <para>
/// idle (no input) → playing (<see cref="OnMiniGameStart"/>) → solved (input stops). A press picks the statue under the
/// pointer (within 25 units, on <see cref="layermask"/>); moving the pointer more than <see cref="swipeOffset"/> pixels
/// from where the press began slides it once, along x first when a swipe passes both ways at once; the press then
/// moves nothing more until it is lifted and made again.
/// </para>
/// At a keyboard, the space bar picks the next statue (its outline shows which) and a steering key slides it: W or
/// the up arrow away from the camera, S or down towards it, A / D or left / right across.
/// </summary>
public class TerracotaMinigame : MinigameManager
{
    /// <summary>How far a press reaches into the scene.</summary>
    public const float PressReach = 25f;

    /// <summary>The animation trigger every statue gets when the puzzle is solved.</summary>
    public const string KneelTrigger = AnimatorParams.Knee;

    /// <summary>Layers a press can hit.</summary>
    public int layermask = Physics.DefaultRaycastLayers;

    [RuntimeState] public TerracotaPiece? dragginPiece;

    /// <summary>Pointer position (screen pixels) where the current drag step began.</summary>
    [RuntimeState] public Vector3 initialPosition;

    /// <summary>How far, in pixels, the pointer must move for one slide.</summary>
    public float swipeOffset = 50f;

    /// <summary>Input is read only while true.</summary>
    [RuntimeState] public bool isPlaying;

    private TerracotaPiece[] _pieces = [];
    private int _picked = -1;

    public override void OnMiniGameStart()
    {
        base.OnMiniGameStart();
        isPlaying = true;
        _pieces = GetComponentsInChildren<TerracotaPiece>();
    }

    public override void OnMiniGameEnd(bool win)
    {
        base.OnMiniGameEnd(win);
        isPlaying = false;
        Pick(-1);
        if (!win) return;
        World.Log.Info("WIN");
        foreach (var animator in GetComponentsInChildren<Animator>(includeInactive: true)) animator.SetTrigger(KneelTrigger);
    }

    protected override void Update()
    {
        if (!isPlaying) return;
        var input = World.Input;
        if (MinigameTap.PointerDown(World))
        {
            var hit = MinigameTap.UnderPointer(World, PressReach, layermask);
            if (hit != null) OnPiecePress(hit);
        }
        if (input.PointerHeld && dragginPiece != null) OnPieceDrag();
        if (input.PointerUp) dragginPiece = null;
        KeyboardStep(input);
    }

    private void KeyboardStep(InputState input)
    {
        if (World.Ui.IsTyping || GameTimeHold.IsHeld(World) || _pieces.Length == 0) return;
        if (MinigameTap.KeyDown(World)) Pick((_picked + 1) % _pieces.Length);
        if (_picked < 0) return;
        var piece = _pieces[_picked];
        if (piece == null || piece.IsDestroyed) return;
        if (input.GetKeyDown(KeyCode.W) || input.GetKeyDown(KeyCode.UpArrow)) piece.Move(new Vector2(0f, 1f));
        else if (input.GetKeyDown(KeyCode.S) || input.GetKeyDown(KeyCode.DownArrow)) piece.Move(new Vector2(0f, -1f));
        else if (input.GetKeyDown(KeyCode.A) || input.GetKeyDown(KeyCode.LeftArrow)) piece.Move(new Vector2(-1f, 0f));
        else if (input.GetKeyDown(KeyCode.D) || input.GetKeyDown(KeyCode.RightArrow)) piece.Move(new Vector2(1f, 0f));
    }

    /// <summary>The keyboard's statue: its outline on, every other one off (none for -1).</summary>
    private void Pick(int index)
    {
        _picked = index;
        for (var i = 0; i < _pieces.Length; i++)
        {
            var outline = _pieces[i] != null && !_pieces[i].IsDestroyed ? _pieces[i].GetComponent<Outline>() : null;
            if (outline != null) outline.enabled = i == index;
        }
    }

    /// <summary>A press landed on a collider: a drag step begins here, on its statue if it is one.</summary>
    public void OnPiecePress(Collider collider)
    {
        initialPosition = PointerPosition;
        if (dragginPiece == null) dragginPiece = collider.GetComponent<TerracotaPiece>();
    }

    /// <summary>The held pointer moved: past the threshold the statue slides one step and the drag is over.</summary>
    public void OnPieceDrag()
    {
        // The screen's y runs down; a swipe up the screen is +y here, as the slide's "away from the camera".
        var now = PointerPosition;
        var dx = now.X - initialPosition.X;
        var dy = initialPosition.Y - now.Y;
        if (dx > swipeOffset) OverrideInitialPossition(new Vector2(1f, 0f));
        else if (dx < -swipeOffset) OverrideInitialPossition(new Vector2(-1f, 0f));
        else if (dy > swipeOffset) OverrideInitialPossition(new Vector2(0f, 1f));
        else if (dy < -swipeOffset) OverrideInitialPossition(new Vector2(0f, -1f));
    }

    /// <summary>Starts the next drag step where the pointer is and slides the dragged statue; one slide per press.</summary>
    public void OverrideInitialPossition(Vector2 movement)
    {
        initialPosition = PointerPosition;
        dragginPiece?.Move(movement);
        dragginPiece = null;
    }

    private Vector3 PointerPosition
    {
        get
        {
            var p = World.Input.PointerPosition;
            return new Vector3(p.X, p.Y, 0f);
        }
    }
}
