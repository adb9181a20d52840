namespace Haunt.Game;

/// <summary>
/// Every animator parameter the game's code sets or reads, by kind: the one place these names are written.
/// The controllers under content/Animators declare them (Person, SuperGuard, Zombie, Drone, Robot, LoadingGuard, and the
/// driven bodies of the wilds);
/// a name a controller lacks only logs a warning at run time and does nothing, so code never spells one itself.
/// </summary>
public static class AnimatorParams
{
    // ----- bools -----

    /// <summary>Walking or running: bodies as they move, patrols, the brain's walks, a detector bot at rest.</summary>
    public const string IsMoving = "IsMoving";

    /// <summary>Seated: set by the brain's sitting states, cleared when a possessed body stands up.</summary>
    public const string IsSitting = "IsSitting";

    /// <summary>Using a weapon: on while a body attacks, and for a guard that starts the level shooting.</summary>
    public const string IsFiring = "IsFiring";

    /// <summary>A robot's round attack is on (the Robot controller only).</summary>
    public const string Attacking = "Attacking";

    /// <summary>An animal running its path (the animals' controllers, not shipped yet).</summary>
    public const string isRunning = "isRunning";

    /// <summary>A bystander walking a one-shot path (the bystanders' controllers, not shipped yet).</summary>
    public const string Walking = "Walking";

    /// <summary>A bystander running a one-shot path (the bystanders' controllers, not shipped yet).</summary>
    public const string Running = "Running";

    /// <summary>A mummy hauls on its rope while it goes and pulls (the Mummy controller).</summary>
    public const string Pulling = "Pulling";

    // ----- floats -----

    /// <summary>Normalised speed, 0 to 1: below 0.5 the "Walk / Run" state walks, above it runs.</summary>
    public const string MoveSpeed = "MoveSpeed";

    /// <summary>How keenly a patrol looks about as it walks; 0 for a watcher that stands still.</summary>
    public const string WatchingEnfasis = "WatchingEnfasis";

    // ----- ints -----

    /// <summary>Which of the six dances a celebrating person plays, 0 to 5.</summary>
    public const string RandomDance = "RandomDance";

    /// <summary>Which of the two talks a person plays, 0 or 1.</summary>
    public const string RandomTalk = "RandomTalk";

    // ----- triggers -----

    /// <summary>Gets up: from a seat when possessed, or a zombie or jumper from the ground.</summary>
    public const string StandUp = "StandUp";

    /// <summary>Falls dead: robots, detector bots and watchmen out of hits.</summary>
    public const string Die = "Die";

    /// <summary>A guard scooped up by the trolley sits down in it.</summary>
    public const string SitTrap = "SitTrap";

    /// <summary>A start of fright: the brain's scare, and the loading screen's guard.</summary>
    public const string GetScared = "GetScared";

    /// <summary>Tips over: a person killed, or caught by a vacuum's pull.</summary>
    public const string FreeFalling = "FreeFalling";

    /// <summary>The body drops as the ghost leaves it.</summary>
    public const string UnPossessFall = "UnPossessFall";

    /// <summary>A patrol turns round at the end of its path.</summary>
    public const string Turn180 = "Turn180";

    /// <summary>The brain's terror.</summary>
    public const string Terrified = "Terrified";

    /// <summary>The brain's chatting.</summary>
    public const string Talking = "Talking";

    /// <summary>The brain's slip.</summary>
    public const string Slip = "Slip";

    /// <summary>The brain runs off in fear.</summary>
    public const string FearRun = "FearRun";

    /// <summary>The brain celebrates (with <see cref="RandomDance"/>).</summary>
    public const string Celebrate = "Celebrate";

    /// <summary>A watchman is dazed by a hit (the watchmen's controllers, not shipped yet).</summary>
    public const string GetDizzy = "GetDizzy";

    /// <summary>A driven body's action: a bite, a charge, a scarecrow's throw (whose animation throws the shot).</summary>
    public const string Attack = "Attack";

    /// <summary>A wolf leaps to the next platform.</summary>
    public const string Jump = "Jump";

    /// <summary>A pea plant spits a shot.</summary>
    public const string Shoot = "Shoot";

    /// <summary>Bystanders' pose bools, one per state (the bystander controller).</summary>
    public const string Sleeping = "Sleeping";

    public const string Idle = "Idle";

    /// <summary>A bystander cowering in fright; spelt as the controller spells it.</summary>
    public const string Terrifed = "Terrifed";

    public const string Dancing = "Dancing";

    public const string Sitting = "Sitting";

    /// <summary>A bystander knocked out on the floor.</summary>
    public const string Ko = "Ko";

    /// <summary>A bystander's walk direction: 0 forwards, below 0 played backwards.</summary>
    public const string WalkDirection = "WalkDirection";

    /// <summary>A bystander gets up from the floor.</summary>
    public const string StandFromFloor = "StandFromFloor";

    /// <summary>A bystander jumps in fright.</summary>
    public const string JumpScare = "JumpScare";

    /// <summary>The boss robot flinches at a hit.</summary>
    public const string TakeDamage = "Take Damage";

    /// <summary>A shooter holds its attack pose while charging.</summary>
    public const string HoldAttack = "HoldAttack";

    /// <summary>A shooter is stunned by its own shot.</summary>
    public const string Hit = "Hit";

    /// <summary>The terracotta statues kneel once their puzzle is solved.</summary>
    public const string Knee = "Knee";
}
