/*
 * Drives a sight cone with hand-placed targets and walls, and checks which objects end up in its
 * list. Each test builds its own SightWorld, whose sight stands at the origin facing +Z, and
 * disposes it on leaving. Most tests call Detect, which runs one pass at once without stepping
 * frames and returns the sight's own visibleTargets. The timing and switching tests at the end
 * step frames instead, so the cone's own schedule does the looking and DetectionPasses counts the
 * result.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>What a sight cone sees: the wedge, its reach, walls in between, and the size of its buffer.</summary>
public class SightDetectionTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(44.9f, true)]     // just inside the 90 degree wedge
    [InlineData(-44.9f, true)]
    [InlineData(45f, false)]      // exactly on the edge is outside
    [InlineData(-45f, false)]
    [InlineData(60f, false)]
    [InlineData(180f, false)]
    public void ATargetIsSeenOnlyStrictlyInsideHalfTheViewAngle(float bearing, bool seen)
    {
        using var w = new SightWorld(viewAngle: 90f);
        var target = w.AddTargetAt(bearing, 4f);
        Assert.Equal(seen, w.Detect().Contains(target));
    }

    /// <summary>
    /// At 3 up and 4 ahead the 3D bearing is about 37 degrees, past the 30 degree half angle, while
    /// the 3D distance is 5, still under the default radius of 6. A failure therefore points at the
    /// angle test and not at reach.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(-0.45f)]
    public void HeightIsIgnoredInTheConeTest(float heightAboveSight)
    {
        // Straight ahead but well above (or below) the sight: in 3D the bearing would be outside a 60 degree
        // wedge at 3 up, yet on the ground plane it is dead ahead.
        using var w = new SightWorld(viewAngle: 60f);
        var target = w.AddTarget(new Vector3(0f, SightWorld.SightHeight + heightAboveSight, 4f));
        Assert.Contains(target, w.Detect());
    }

    [Fact]
    public void TheRayToAHighTargetRunsAtTheSightsOwnHeight()
    {
        // A low wall that a line to the raised target would clear still hides it: the ray is flat.
        using var w = new SightWorld();
        var target = w.AddTarget(new Vector3(0f, 3.5f, 4f));
        // The wall's top is at height 1. A sloped line from 0.5 up to 3.5 would pass it at about
        // 2, but a flat ray at 0.5 runs into it.
        w.AddWall(new Vector3(0f, 0.5f, 2f), new Vector3(2f, 1f, 0.2f));
        Assert.DoesNotContain(target, w.Detect());
    }

    [Fact]
    public void AWallBetweenHidesTheTargetAndAWallBesideDoesNot()
    {
        using var w = new SightWorld();
        var hidden = w.AddTargetAt(0f, 4f, name: "Hidden");
        var beside = w.AddTargetAt(35f, 4f, name: "Beside");
        // The wall spans x from -0.5 to 0.5. The ray at 35 degrees crosses z = 2 at x = 1.4, well
        // clear of it.
        w.AddWall(new Vector3(0f, 0.5f, 2f), new Vector3(1f, 2f, 0.2f));
        var seen = w.Detect();
        Assert.DoesNotContain(hidden, seen);
        Assert.Contains(beside, seen);
    }

    [Fact]
    public void OnlyObstacleLayersBlockSight()
    {
        using var w = new SightWorld();
        var target = w.AddTargetAt(0f, 4f);
        w.AddWall(new Vector3(0f, 0.5f, 2f), new Vector3(2f, 2f, 0.2f), layer: 0);
        Assert.Contains(target, w.Detect());
    }

    [Fact]
    public void OnlyTargetLayersAreSeen()
    {
        using var w = new SightWorld();
        var other = w.AddTargetAt(0f, 3f);
        // AddTargetAt puts the ball on the target layer, so the layer is changed afterwards;
        // bearing and distance alone would have made it visible.
        other.Layer = 0;
        Assert.Empty(w.Detect());
    }

    /// <summary>
    /// The ball's radius is 0.2, so it spans 5.3 to 5.7 or 6.3 to 6.7. Neither case straddles 6,
    /// and the answer is the same whether the centre or the surface is measured.
    /// </summary>
    [Theory]
    [InlineData(5.5f, true)]
    [InlineData(6.5f, false)]
    public void TheConeReachesAsFarAsItsRadius(float distance, bool seen)
    {
        using var w = new SightWorld(viewRadius: 6f);
        var target = w.AddTargetAt(0f, distance);
        Assert.Equal(seen, w.Detect().Contains(target));
    }

    [Fact]
    public void ARadiusOfZeroSeesNothingEvenRightInFront()
    {
        using var w = new SightWorld(viewRadius: 0f);
        w.AddTargetAt(0f, 0.3f);
        w.AddTargetAt(0f, 1f);
        Assert.Empty(w.Detect());
    }

    [Fact]
    public void APassLooksAtNoMoreThanTenColliders()
    {
        using var w = new SightWorld();
        // Bearings run from -30 to 22 degrees, all inside the half angle of 45, so the buffer is
        // what keeps the count below 14. The balls overlap but do not hide one another, as their
        // layer is not in the obstacle mask.
        for (var i = 0; i < 14; i++) w.AddTargetAt(-30f + i * 4f, 3f, name: "T" + i);
        var seen = w.Detect();
        Assert.Equal(LineOfSight.TargetBufferSize, seen.Count);
        Assert.Equal(seen.Count, seen.Distinct().Count());
    }

    [Fact]
    public void EachPassStartsFromAnEmptyList()
    {
        using var w = new SightWorld();
        var target = w.AddTargetAt(0f, 3f);
        Assert.Contains(target, w.Detect());
        // Still 3 units away but now directly behind, so the target would remain listed if a pass
        // merely added to the last result.
        target.Transform.Position = new Vector3(0f, SightWorld.SightHeight, -3f);
        Assert.Empty(w.Detect());
    }

    [Fact]
    public void TheConeFollowsTheSightsFacing()
    {
        using var w = new SightWorld();
        var right = w.AddTargetAt(90f, 3f);
        Assert.Empty(w.Detect());
        w.Sight.Transform.Rotation = QuaternionX.Euler(0f, 90f, 0f);
        Assert.Contains(right, w.Detect());
    }

    [Fact]
    public void DetectionRunsFiveTimesASecondStartingAFifthOfASecondIn()
    {
        using var w = new SightWorld();
        var target = w.AddTargetAt(0f, 3f);
        // The counts fit sixty frames a second: the first pass is due near frame 12, between the
        // checks at 10 and 14, and by frame 74 passes at 0.2 to 1.2 seconds make six.
        w.Frames(10);
        Assert.Equal(0, w.Sight.DetectionPasses);
        Assert.Empty(w.Sight.visibleTargets);
        w.Frames(4);
        Assert.Equal(1, w.Sight.DetectionPasses);
        Assert.Contains(target, w.Sight.visibleTargets);
        w.Frames(60);
        Assert.Equal(6, w.Sight.DetectionPasses);
    }

    [Fact]
    public void AConeSwitchedOffAndOnKeepsWatching()
    {
        using var w = new SightWorld();
        w.Frames(14);
        w.Sight.GameObject.SetActive(false);
        w.Frames(30);
        // Counted after the idle stretch, so the final comparison can be met by passes made after
        // switching back on and by nothing earlier.
        var before = w.Sight.DetectionPasses;
        w.Sight.GameObject.SetActive(true);
        w.Frames(30);
        Assert.True(w.Sight.DetectionPasses > before);
    }

    [Fact]
    public void ASwitchedOffConeForgetsWhatItSawAndShowsNoWedge()
    {
        using var w = new SightWorld();
        w.AddTargetAt(0f, 3f);
        w.Frames(14);
        Assert.NotEmpty(w.Sight.visibleTargets);
        Assert.True(w.Sight._viewMesh!.VertexCount > 0);
        w.Sight.enabled = false;
        // No frame runs between disabling and these checks: list and mesh must be emptied by the
        // switch itself, not by a later update.
        Assert.Empty(w.Sight.visibleTargets);
        Assert.Equal(0, w.Sight._viewMesh.VertexCount);
        w.Frames(30);
        Assert.Empty(w.Sight.visibleTargets);
        w.Sight.enabled = true;
        w.Frames(14);
        Assert.NotEmpty(w.Sight.visibleTargets);
        Assert.True(w.Sight._viewMesh.VertexCount > 0);
    }
}
