using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The tap-to-fly piece. It hangs as its body's data says until the first tap; every tap then throws it up at
/// <see cref="upForce"/>, whatever it was doing, with the game's heavier fall (<see cref="PlayGravityScale"/>). The first
/// wall it touches ends its run: the controller above it fails the game once, however many walls it meets after.
/// An audio source on the piece, if it has one, is its flap: it plays on every tap.
/// </summary>
public class MinigameCharacterController : Behaviour
{
    /// <summary>The fall of a piece in play, as a share of the 2D world's gravity.</summary>
    public const float PlayGravityScale = 2.25f;

    /// <summary>What the piece must not touch.</summary>
    public const string WallTag = "Wall";

    [RuntimeState] public Rigidbody2D? selfBody;

    /// <summary>Upward speed a tap gives, in units per second.</summary>
    public float upForce = 2f;

    /// <summary>Set once the piece has hit a wall; a piece is never revived (the retry is a new copy).</summary>
    [RuntimeState] public bool gameOver;

    private AudioSource? _flap;

    protected override void Awake()
    {
        selfBody = GetComponent<Rigidbody2D>();
        _flap = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (selfBody == null || !MinigameTap.Down(World)) return;
        selfBody.gravityScale = PlayGravityScale;
        selfBody.Velocity = new Vector2(0f, upForce);
        _flap?.Play();
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.CompareTag(WallTag) && !gameOver) GameOver();
    }

    public void GameOver()
    {
        gameOver = true;
        GetComponentInParent<MinigameController>()?.OnMiniGameFail();
    }
}
