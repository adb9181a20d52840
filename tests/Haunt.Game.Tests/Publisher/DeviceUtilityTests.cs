/*
 * Follows a toast and a date choice down two routes. On a computer they become objects in the
 * world, so those tests attach the game content, run frames or seconds and read the panel's state.
 * On Android they become Java calls that wait until RunUiWork, so those tests first check that
 * nothing was called and then compare the recorded calls in order. AndroidUtils and Test take no
 * world argument and act on the current one, which is why the world is created first.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.Publisher;

/// <summary>The toast and the date-picker test, on the phone and on a computer.</summary>
public class DeviceUtilityTests
{
    /// <summary>
    /// Attaches the content for tests that expect a visible notice or picker. A toast without
    /// content is tested on a bare PublisherWorld.
    /// </summary>
    private static GameWorld WithContent(BuildPlatform platform)
    {
        var world = PublisherWorld.Create(platform: platform);
        ContentSetup.Attach(world, LevelRun.ContentRoot, GameAssembly.Assembly);
        return world;
    }

    [Fact]
    public void OnAComputerAToastIsAShortNoticeThatGoesAfterThreeAndAHalfSecondsEvenWhileTheGameIsHeld()
    {
        using var world = WithContent(BuildPlatform.Desktop);
        // With game time stopped, the notice can only go away if its countdown ignores the time
        // scale.
        world.Time.TimeScale = 0f;
        AndroidUtils.MakeToast("first");
        AndroidUtils.MakeToast("second"); // replaces the first and starts its time again
        var notice = world.FindObjectOfType<ToastNotice>()!;
        Assert.Equal("second", notice.Showing);
        // The two runs stop 0.2 seconds before and 0.2 seconds after the limit: with 3.5 seconds,
        // at 3.3 and 3.7. The margin keeps frame length from deciding the result.
        HeadlessRunner.RunSeconds(world, ToastNotice.ShowSeconds - 0.2f);
        Assert.Equal("second", notice.Showing);
        Assert.True(notice.box!.ActiveSelf);
        HeadlessRunner.RunSeconds(world, 0.4f);
        Assert.Null(notice.Showing);
        Assert.False(notice.box.ActiveSelf);
        // Inactive objects are counted too, so a second notice left hidden by the first toast
        // would fail this.
        Assert.Single(world.FindObjectsOfType<ToastNotice>(includeInactive: true));
    }

    /// <summary>
    /// The iPhone build logs nothing, while Desktop and Editor log one line per toast. A null text
    /// is accepted and logged as empty, giving "toast: ".
    /// </summary>
    [Theory]
    [InlineData(BuildPlatform.IPhone)]
    [InlineData(BuildPlatform.Desktop)]
    [InlineData(BuildPlatform.Editor)]
    public void OffAndroidAToastRaisesNothingEvenWithoutContent(BuildPlatform platform)
    {
        using var world = PublisherWorld.Create(platform: platform);
        AndroidUtils.MakeToast("hello");
        AndroidUtils.MakeToast(null!);
        Assert.Empty(world.Android().Calls);
        Assert.Equal(platform == BuildPlatform.IPhone ? [] : ["toast: hello", "toast: "], world.Log.Lines);
    }

    [Fact]
    public void OnThePhoneTheToastIsHandedToTheUserInterfaceThread()
    {
        using var world = PublisherWorld.Create(platform: BuildPlatform.Android);
        var android = world.Android();
        // Gives the simulated Java class its constant; the value 1 comes back as the third
        // argument of makeText below.
        android.SetStaticField(AndroidUtils.ToastClass, "LENGTH_LONG", 1);
        AndroidUtils.MakeToast("hello");
        Assert.Empty(android.Calls); // nothing on the game's thread
        // Runs the work queued for the user interface thread; the calls are recorded only now.
        android.RunUiWork();
        Assert.Equal(["makeText(com.haunt.engine.HauntPlayerActivity.currentActivity, hello, 1)", "show()"],
            android.Calls.Select(c => c.Method + "(" + string.Join(", ", c.Args) + ")"));
    }

    [Fact]
    public void TheDatePickerTestOpensOurPickerAtTodayOnAComputer()
    {
        using var world = WithContent(BuildPlatform.Desktop);
        // 20:00 UTC plus 8 hours is 04:00 on the next day, so using the UTC date would give 31
        // January and fail.
        world.Clock().SetUtcNow(new DateTime(2024, 1, 31, 20, 0, 0, DateTimeKind.Utc));
        world.Clock().LocalOffset = TimeSpan.FromHours(8); // already 1 February in Beijing
        world.CreateObject("Test").AddComponent<Test>();
        HeadlessRunner.RunFrames(world, 1);
        var picker = world.FindObjectOfType<DatePickerPanel>()!;
        Assert.True(picker.IsShown);
        Assert.Equal(new DateTime(2024, 2, 1), picker.Date);
        Assert.Equal("1", picker.dayText!.text);
        Assert.Equal(new DateTime(2024, 2, 1), Test.selectDate); // the date stays that of the first use
        // The local date is now 4 February, so reading the clock afresh would give a different
        // answer.
        world.Clock().Advance(TimeSpan.FromDays(3));
        Assert.Equal(new DateTime(2024, 2, 1), Test.selectDate);
    }

    /// <summary>
    /// Walks one picker through its limits. Each step starts from the date the last one left, so
    /// the order of the steps matters.
    /// </summary>
    [Fact]
    public void ThePickersDaysFollowTheMonthAndTheYear()
    {
        using var world = WithContent(BuildPlatform.Desktop);
        DateTime? chosen = null;
        var picker = DatePickerPanel.Open(world, new DateTime(2024, 1, 31), d => chosen = d)!;
        picker.StepMonth(1);
        Assert.Equal(new DateTime(2024, 2, 29), picker.Date);   // 31 January one month on: the last of February
        picker.StepYear(1);
        Assert.Equal(new DateTime(2025, 2, 28), picker.Date);   // not a leap year
        picker.StepDay(1);
        Assert.Equal(new DateTime(2025, 2, 1), picker.Date);    // days go round within the month
        // Two back from February passes January and lands on December, with the year still 2025.
        picker.StepMonth(-2);
        Assert.Equal(new DateTime(2025, 12, 1), picker.Date);   // months go round within the year
        // The button must do the same as StepDay(-1): from day 1 it wraps to the 31st, the last
        // day of December.
        picker.dayDown!.onClick.Invoke();
        Assert.Equal(new DateTime(2025, 12, 31), picker.Date);
        picker.okButton!.onClick.Invoke();
        Assert.Equal(new DateTime(2025, 12, 31), chosen);
        Assert.False(picker.IsShown);

        // Cleared so that a value seen later can only come from the second opening.
        chosen = null;
        // The year stops at 2100 instead of wrapping. Open reuses the first panel, so the picker
        // variable still refers to the one on show.
        DatePickerPanel.Open(world, new DateTime(2100, 6, 1), d => chosen = d)!.StepYear(1);
        Assert.Equal(2100, picker.Date.Year);
        // Cancel closes without calling the callback, so chosen stays null.
        picker.Cancel();
        Assert.Null(chosen);
        Assert.Single(world.FindObjectsOfType<DatePickerPanel>(includeInactive: true));
    }

    [Fact]
    public void OnThePhoneTheTestOpensTheSystemPickerOnTheUserInterfaceThread()
    {
        using var world = PublisherWorld.Create(platform: BuildPlatform.Android);
        // Set before the component starts, so the dialog opens at a known date and not at today's.
        Test.selectDate = new DateTime(2025, 3, 9);
        world.CreateObject("Test").AddComponent<Test>();
        HeadlessRunner.RunFrames(world, 1);
        var android = world.Android();
        Assert.Empty(android.Calls);
        android.RunUiWork();
        // The listener proxy has to exist before the dialog that takes it. Android counts months
        // from 0, so March is passed as 2.
        Assert.Equal([
            "<proxy>()",
            "<new>(com.haunt.engine.HauntPlayerActivity.currentActivity, " + Test.DateSetListener + " proxy, 2025, 2, 9)",
            "show()",
        ], android.Calls.Select(c => c.Method + "(" + string.Join(", ", c.Args) + ")"));
        Assert.Equal(Test.DatePickerClass, android.Calls[1].Target);
        android.Proxies[Test.DateSetListener]("onDateSet", [null, 2026, 0, 1]); // the chosen date changes nothing
        Assert.Equal(new DateTime(2025, 3, 9), Test.selectDate);
    }
}
