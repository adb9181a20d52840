/*
 * Checks the path from a monitor's picture number to the coloured mesh on its screen. PictureSheet
 * turns an offset into an index and lists its own faults through Problems, and ScreenPicture
 * redraws a DynamicMesh when the picture changes. The tests on shipped data load the game's
 * content through withContent; the others need no world.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Props;

/// <summary>The monitors' picture sheet and the screen that draws the picture a monitor picks.</summary>
public class MonitorPictureTests
{
    [Fact]
    public void TheShippedSheetHasSixteenWholePicturesInItsOwnColours()
    {
        using var w = new PropsWorld(withContent: true);
        var sheet = w.World.Resources.Load<PictureSheet>("Pictures/Monitors");
        Assert.Empty(sheet.Problems());
        Assert.Equal("switched off", sheet.pictures[PictureSheet.IndexAt(Monitor.OffOffset)].name);
    }

    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(0.5f, 0.25f, 6)]
    [InlineData(0f, 0.5f, 8)]
    [InlineData(0.75f, 0.75f, 15)]
    [InlineData(1.25f, -0.25f, 13)] // past the edge wraps round, as a texture does
    public void AnOffsetPicksThePictureItPointsAt(float u, float v, int picture) =>
        Assert.Equal(picture, PictureSheet.IndexAt(new Vector2(u, v)));

    [Fact]
    public void AProblemSheetSaysWhatIsWrongWithIt()
    {
        // With size 2, a picture needs two rows of two pixels. The sheet breaks several rules at
        // once, and a fault must not end the search: the second picture is reported both for its
        // missing row and for the row that is too long.
        var sheet = new PictureSheet { size = 2 };
        sheet.palette.Add(new PictureColor { key = "." });
        sheet.palette.Add(new PictureColor { key = "ab" });
        sheet.pictures.Add(new SheetPicture { rows = ["..", ".x"] });
        sheet.pictures.Add(new SheetPicture { rows = ["..."] });
        var problems = sheet.Problems().Select(p => $"{p.at}: {p.problem}").ToList();
        Assert.Contains("$.pictures: the sheet has 2 pictures, not 16", problems);
        Assert.Contains("$.palette[1].key: the palette key \"ab\" is not one letter", problems);
        Assert.Contains("$.pictures[0].rows[1]: picture 0, row 1: \"x\" is no colour of the palette", problems);
        Assert.Contains("$.pictures[1].rows: picture 1 has 1 rows, not 2", problems);
        Assert.Contains("$.pictures[1].rows[0]: picture 1, row 0, has 3 pixels, not 2", problems);
    }

    [Fact]
    public void TheShippedMonitorDrawsItsPictureAndTheDarkScreenWhenSwitchedOff()
    {
        using var w = new PropsWorld(withContent: true);
        var monitor = w.Spawn("Prefabs/Props/Monitor", Vector3.Zero).GetComponent<Monitor>()!;
        monitor.screenImage = 2; // the ghost: white on the dark screen
        w.Frames(2);
        var picture = monitor.GetComponentInChildren<ScreenPicture>()!;
        var mesh = picture.GetComponent<DynamicMesh>()!;
        Assert.Equal(2, picture.ShownPicture);
        var sheet = w.World.Resources.Load<PictureSheet>("Pictures/Monitors");
        var white = sheet.palette.Single(p => p.key == "w").color;
        Assert.Contains(mesh.Colors.ToArray(), c => c.Equals(new Color(white.r, white.g, white.b, 1f)));
        // The mesh's version serves as a count of rebuilds: taken once the picture is drawn, it
        // must stay the same over idle frames.
        var onVersion = mesh.Version;

        w.Frames(3);
        Assert.Equal(onVersion, mesh.Version); // nothing changed, nothing rebuilt

        monitor.on = false;
        w.Frames(2);
        // Switched off, the screen shows picture 8, the sheet's dark one, and no colour channel in
        // the mesh may reach 0.4, so nothing of the white ghost is left.
        Assert.Equal(8, picture.ShownPicture);
        Assert.True(mesh.Colors.ToArray().All(c => c.r < 0.4f && c.g < 0.4f && c.b < 0.4f));
    }
}
