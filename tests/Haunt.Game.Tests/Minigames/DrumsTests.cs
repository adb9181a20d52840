/*
 * Checks the drum minigame at two levels: single beats, started by calling ActivateMarker on a
 * drum, and whole attempts, started with OnMiniGameStart. Build makes the kit and counts the
 * game's win and loss events, which also report a bad or missed beat when no attempt was started.
 * Whole attempts are timed from the moment the ready text disappears, with Until returning the
 * game time at which a condition came true. The tests depend on beats growing for 1.4 s, or 1.25 s
 * in the faster part, so their waits must change with those durations.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Minigames;

/// <summary>The drum kit: each beat's timing window, the beats' pace through an attempt, the win and the retry.</summary>
public class DrumsTests
{
    private sealed class Kit
    {
        public required DrumsMinigame Game;
        public required Possessable Body;
        public required DrumTrigger[] Drums;
        public required GameObject Tutorial, Ready, TryAgain;
        public required Transform ReleaseSpot;
        public int Wins, Losses;
    }

    /// <summary>A kit of <paramref name="drums"/> drums in a row along x, played in <paramref name="sequence"/> order (drum indices).</summary>
    private static Kit Build(MinigameWorld w, int drums, params int[] sequence)
    {
        // The sequence is separate from the number of drums: Build(w, 2, 0) makes two drums but
        // puts just the first in the sequence, while Build(w, 4, 0, 1, 2, 3) plays four in order.
        var kit = w.Child(null, "Kit");
        // The kit's own reach for the ghost sits out of the taps' way, as the shipped kit's does.
        kit.Layer = 2;
        kit.AddComponent<SphereCollider>().radius = 0.3f;
        var body = kit.AddComponent<Possessable>();
        var game = kit.AddComponent<DrumsMinigame>();
        var all = new DrumTrigger[drums];
        for (var i = 0; i < drums; i++)
        {
            // Centres the row on x = 0 with 2 units between drums: four stand at -3, -1, 1 and 3,
            // two at -1 and 1, one at 0. Boxes 1.2 wide leave gaps of 0.8, so a tap on one drum's
            // centre misses its neighbours.
            var drum = w.Child(kit, "Drum" + i, new Vector3(i * 2 - drums + 1, 0, 0));
            drum.AddComponent<BoxCollider>().size = new Vector3(1.2f, 0.6f, 1.2f);
            var sound = drum.AddComponent<AudioSource>();
            sound.playOnAwake = false;
            // 2205 samples at 22050 a second last 0.1 s, long enough for IsPlaying to be still
            // true when a test looks right after the tap.
            sound.clip = AudioClip.Create("drum", new float[2205], 1, 22050);
            var marker = w.Child(drum, "Marker", new Vector3(0, 0.35f, 0));
            marker.Transform.LocalScale = new Vector3(0.9f);
            marker.AddComponent<WorldSprite>().shape = SpriteShape.Ring;
            w.Child(drum, "Face", new Vector3(0, 0.31f, 0)).AddComponent<WorldSprite>();
            var burst = w.Child(drum, "Burst").AddComponent<ParticleSystem>();
            burst.playOnAwake = false;
            burst.looping = false;
            var trigger = drum.AddComponent<DrumTrigger>();
            trigger.innerMarker = marker.Transform;
            all[i] = trigger;
        }
        GameObject Text(string name)
        {
            var t = w.Child(kit, name);
            t.SetActive(false);
            return t;
        }
        var result = new Kit
        {
            Game = game, Body = body, Drums = all,
            Tutorial = Text("Tutorial"), Ready = Text("Ready"), TryAgain = Text("TryAgain"),
            ReleaseSpot = w.Child(kit, "ReleaseSpot", new Vector3(0, 0, -3)).Transform,
        };
        game.tutorialText = result.Tutorial;
        game.readyText = result.Ready;
        game.tryAgainText = result.TryAgain;
        game.unpossesPosition = result.ReleaseSpot;
        // Repeated indices would add the same trigger again, so a sequence may be longer than the
        // row of drums.
        foreach (var i in sequence) game.drumSequence.Add(all[i]);
        game.onGameWinEvent.AddListener(() => result.Wins++);
        game.onGameLoseEvent.AddListener(() => result.Losses++);
        w.AddRoot(kit);
        w.Frames(1);
        return result;
    }

    /// <summary>Runs until the condition holds; the game time when it did.</summary>
    private static double Until(MinigameWorld w, Func<bool> condition, float within = 10f)
    {
        // The condition is tried before any frame runs, so one that already holds gives the
        // present time. That lets a first beat that starts as the ready text goes count as 0.
        Assert.True(condition() || HeadlessRunner.RunUntil(w.World, condition, within), "it never happened");
        return w.World.Time.FrameTimeExact;
    }

    private static Color FaceOf(DrumTrigger drum) => drum.Transform.Find("Face")!.GetComponent<WorldSprite>()!.color;

    [Theory]
    [InlineData(0.3f, false)] // too early
    [InlineData(1.0f, true)] // late in the growth
    [InlineData(1.6f, true)] // 0.2 s after the marker is full
    public void ATapIsGoodLateInTheGrowthOrJustAfterItAndBadBefore(float tapAt, bool good)
    {
        using var w = new MinigameWorld();
        var kit = Build(w, 1, 0);
        var drum = kit.Drums[0];
        // The false argument gives the slower marker here: full after 1.4 s, so the three taps
        // fall at about 21% and 71% of the growth and 0.2 s past its end.
        drum.ActivateMarker(false);
        w.Seconds(tapAt);
        // Drops whatever was recorded before the tap, so the list compared below holds the tap's
        // own haptic.
        w.Haptics.Clear();
        w.TapOn(drum.Transform.Position);

        // A bad tap loses in the very frame it is read, without waiting for the marker to run out.
        Assert.Equal(good ? 0 : 1, kit.Losses);
        Assert.False(drum.isActive);
        Assert.False(drum.innerMarker!.GameObject.ActiveSelf);
        Assert.True(drum.GetComponent<AudioSource>()!.IsPlaying, "every tap plays the drum");
        Assert.Equal([HapticType.LightImpact], w.Haptics.Played);
        // Gives the flash time to move away from white; comparing green with red then works at
        // whatever strength the colour has reached.
        w.Seconds(0.1f);
        var face = FaceOf(drum);
        Assert.True(good ? face.g > face.r : face.r > face.g, $"the face flashes {(good ? "green" : "red")}, not {face}");
        Assert.Equal(good, drum.GetComponentInChildren<ParticleSystem>()!.isPlaying);
    }

    [Fact]
    public void AMarkerNobodyTapsLosesHalfASecondAfterItIsFull()
    {
        using var w = new MinigameWorld();
        var kit = Build(w, 1, 0);
        kit.Drums[0].ActivateMarker(false);
        // The marker is full at 1.4 s and the extra time ends at 1.9 s, so the looks at 1.85 s and
        // 1.95 s stand on either side of the loss.
        w.Seconds(1.85f);
        Assert.Equal(0, kit.Losses);
        Assert.True(kit.Drums[0].onExtraTime);
        w.Seconds(0.1f);
        Assert.Equal(1, kit.Losses);
        Assert.False(kit.Drums[0].innerMarker!.GameObject.ActiveSelf);
        Assert.False(kit.Drums[0].GetComponent<AudioSource>()!.IsPlaying); // nobody played it
    }

    [Fact]
    public void WithVibrationOffATapPlaysTheDrumWithoutAHaptic()
    {
        using var w = new MinigameWorld();
        // Set before the kit is built, so the setting is in place whether it is read at start-up
        // or at the tap.
        w.Prefs.SetInt(PrefsKeys.IsVibrationOn, 0);
        var kit = Build(w, 1, 0);
        kit.Drums[0].ActivateMarker(false);
        w.Seconds(1f);
        w.TapOn(kit.Drums[0].Transform.Position);
        Assert.Empty(w.Haptics.Played);
        Assert.True(kit.Drums[0].GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void TapsOnNothingOnAnotherColliderOrOnAnIdleDrumAreIgnored()
    {
        using var w = new MinigameWorld();
        var kit = Build(w, 2, 0);
        var crate = w.AddBox("Crate", new Vector3(0, 2, 5), new Vector3(1, 1, 1));
        kit.Drums[0].ActivateMarker(false);
        w.Seconds(0.2f);
        w.TapOn(kit.Drums[1].Transform.Position); // a drum with no beat
        w.TapOn(crate.Transform.Position);
        w.TapAt(new Vector2(5, 5));
        // Drum 0's beat is just over 0.2 s old, too early for a good tap, so a stray tap credited
        // to it would show here as a loss.
        Assert.Equal(0, kit.Losses);
        Assert.True(kit.Drums[0].isActive);
        Assert.False(kit.Drums[1].GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void FourBeatsComeEveryOneAndAHalfSecondsTheLastGrowsFasterAndTheWinFreesTheGhostOnce()
    {
        using var w = new MinigameWorld(ghostAt: new Vector3(0, 0, -2));
        var kit = Build(w, 4, 0, 1, 2, 3);
        w.Ghost.PossessSpecificElement(kit.Body);
        var releases = 0;
        kit.Body.onGetUnPossesed.AddListener(() => releases++);
        kit.Game.OnMiniGameStart();
        // partIndex is the zero-based index of the beat being played, and -1 stands for none yet.
        Assert.True(kit.Game.partIndex == -1 && !kit.Tutorial.ActiveSelf);
        Until(w, () => kit.Ready.ActiveSelf);
        var go = Until(w, () => !kit.Ready.ActiveSelf);

        var starts = new double[4];
        var growth = new float[4];
        for (var i = 0; i < 4; i++)
        {
            var drum = kit.Drums[i];
            // Until returns in the frame the beat begins; the 1 s wait and the tap then end it
            // well before the next one, 1.5 s after this start.
            starts[i] = Until(w, () => drum.isActive) - go;
            growth[i] = drum.tweener.Duration;
            w.Seconds(1f);
            w.TapKey(); // the keyboard taps the drum whose beat is due
            Assert.False(drum.isActive);
        }
        var won = Until(w, () => kit.Wins > 0) - go;

        // Snaps to the nearest 1/30 s so frame steps don't matter: 1.51 * 30 = 45.3 rounds to 45,
        // which is 1.5 again.
        Assert.Equal([0, 1.5, 3.0, 4.5], starts.Select(s => Math.Round(s * 30) / 30));
        Assert.Equal([1.4f, 1.4f, 1.4f, 1.25f], growth);
        // The win comes 2.2 s after the last beat starts (4.5 + 2.2). It doesn't hang on the tap:
        // the retry test taps at 0.9 s instead of 1 s and expects the same time.
        Assert.InRange(won, 6.7 - 0.02, 6.7 + 0.02);
        Assert.Equal(0, kit.Losses);
        w.Seconds(1f);
        Assert.Equal(1, releases);
        Assert.False(kit.Body.isPossessed);
        // Height is left out: the ghost has to stand at the release spot's x and z, (0, -3).
        Assert.True(Vector2.Distance(new Vector2(0, -3), new Vector2(w.Ghost.Transform.Position.X, w.Ghost.Transform.Position.Z)) < 0.05f);
        Assert.False(kit.Tutorial.ActiveSelf || kit.Ready.ActiveSelf || kit.TryAgain.ActiveSelf);
    }

    [Fact]
    public void ALossInTheFasterHalfRestartsAtTheFirstPaceWithTheFasterMarkersAndSpeedsUpAgainAtHalfway()
    {
        using var w = new MinigameWorld();
        var kit = Build(w, 4, 0, 1, 2, 3);
        kit.Game.OnMiniGameStart();
        Until(w, () => kit.Ready.ActiveSelf);
        for (var i = 0; i < 3; i++)
        {
            var drum = kit.Drums[i];
            Until(w, () => drum.isActive);
            w.Seconds(1f);
            w.TapOn(drum.Transform.Position);
        }
        Until(w, () => kit.Losses == 1); // the fourth beat is never played
        Assert.True(kit.TryAgain.ActiveSelf);
        // The loss puts the index and the pace back at once but keeps harderMode, which is why the
        // retry's first markers already grow in 1.25 s.
        Assert.Equal((-1, 1.5f, true), (kit.Game.partIndex, kit.Game.timeBetweenParts, kit.Game.harderMode));
        Assert.All(kit.Drums, d => Assert.False(d.isActive || d.innerMarker!.GameObject.ActiveSelf));

        Until(w, () => !kit.TryAgain.ActiveSelf);
        Assert.All(kit.Drums, d => Assert.Equal(Color.White, FaceOf(d))); // the red flash of the missed drum has played out
        Until(w, () => kit.Ready.ActiveSelf);
        var go = Until(w, () => !kit.Ready.ActiveSelf);
        var starts = new double[4];
        for (var i = 0; i < 4; i++)
        {
            var drum = kit.Drums[i];
            starts[i] = Until(w, () => drum.isActive) - go;
            Assert.Equal(1.25f, drum.tweener.Duration);
            // The faster marker calls for an earlier tap: 0.9 of 1.25 s is 72% of the growth,
            // close to the 1 of 1.4 s used in the first attempt.
            w.Seconds(0.9f);
            w.TapOn(drum.Transform.Position);
        }
        var won = Until(w, () => kit.Wins == 1) - go;
        Assert.Equal([0, 1.5, 3.0, 4.5], starts.Select(s => Math.Round(s * 30) / 30));
        Assert.Equal(1.2f, kit.Game.timeBetweenParts, 4);
        Assert.InRange(won, 6.7 - 0.02, 6.7 + 0.02);
        Assert.Equal(1, kit.Losses);
    }

    [Fact]
    public void ATapDuringTheTryAgainIntroIsIgnoredAndStartsNoSecondAttempt()
    {
        using var w = new MinigameWorld();
        var kit = Build(w, 2, 0, 1);
        kit.Game.OnMiniGameStart();
        Until(w, () => kit.Drums[0].isActive);
        // Drum 0 is left untapped and loses at 1.9 s, so the second drum's marker is about 0.4 s
        // old at that moment.
        w.Seconds(1.5f);
        kit.Drums[1].ActivateMarker(false); // a beat still growing when the attempt is lost
        Until(w, () => kit.Losses == 1);
        w.TapOn(kit.Drums[1].Transform.Position);
        w.TapOn(kit.Drums[0].Transform.Position);
        Assert.Equal(1, kit.Losses);
        Until(w, () => kit.Drums[0].isActive);
        w.Seconds(1.6f); // the second drum's beat comes 1.5 s after the first's, once
        Assert.True(kit.Drums[1].isActive);
        // A second attempt running alongside would have moved the index past 1 or restarted it.
        Assert.Equal(1, kit.Game.partIndex);
    }
}
