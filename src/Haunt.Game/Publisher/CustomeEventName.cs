/*
 * Gives callers compile-time strings for the main, failure and win screens, clicks and mission
 * milestones, so a mistyped name fails to build instead of passing as a different string. It holds
 * no state and needs no set-up.
 */
namespace Haunt.Game;

/// <summary>The names of the analytics events; each holds its own name.</summary>
public static class CustomeEventName
{
    /// <summary>
    /// The lower-case "show" differs from the "_Show" of the next two, and C# string comparison is
    /// case-sensitive, so copy each value exactly.
    /// </summary>
    public const string MainUI_show = "MainUI_show";
    public const string FailureUI_Show = "FailureUI_Show";
    public const string WinUI_Show = "WinUI_Show";
    public const string MainUI_Start_Click = "MainUI_Start_Click";
    public const string MainUI_GameSel_Click = "MainUI_GameSel_Click";
    public const string promote_Vclick = "promote_Vclick";
    public const string video_promote_Vclick = "video_promote_Vclick";
    /// <summary>
    /// Milestones are 1, then multiples of 3 up to 30; a name built from level 2 would match no
    /// constant here.
    /// </summary>
    public const string Achievement_mission1 = "Achievement_mission1";
    public const string Achievement_mission3 = "Achievement_mission3";
    public const string Achievement_mission6 = "Achievement_mission6";
    public const string Achievement_mission9 = "Achievement_mission9";
    public const string Achievement_mission12 = "Achievement_mission12";
    public const string Achievement_mission15 = "Achievement_mission15";
    public const string Achievement_mission18 = "Achievement_mission18";
    public const string Achievement_mission21 = "Achievement_mission21";
    public const string Achievement_mission24 = "Achievement_mission24";
    public const string Achievement_mission27 = "Achievement_mission27";
    public const string Achievement_mission30 = "Achievement_mission30";
    /// <summary>
    /// From here the step widens from 3 to 5, up to 60, so 33 has no constant but 35 does.
    /// </summary>
    public const string Achievement_mission35 = "Achievement_mission35";
    public const string Achievement_mission40 = "Achievement_mission40";
    public const string Achievement_mission45 = "Achievement_mission45";
    public const string Achievement_mission50 = "Achievement_mission50";
    public const string Achievement_mission55 = "Achievement_mission55";
    public const string Achievement_mission60 = "Achievement_mission60";
}
