using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The privacy policy and user agreement of the channel's publisher, read from the text resources under
/// "Legal/", with the height each text takes in its panel (in canvas units, at the panels' text width). Xiaomi
/// builds carry the Brindle texts, OPPO and vivo builds the Corvale texts; any other build has none, and the panels
/// show an empty text of height 0. Loaded once per run (the panels load them when first shown).
/// </summary>
public static class PrivacyPolicyTool
{
    /// <summary>Where the legal texts live in the content.</summary>
    public const string Folder = "Legal/";

    public const string BrindlePrivacy = "隐私政策_Brindle";
    public const string BrindleAgreement = "用户协议_Brindle";
    public const string CorvalePrivacy = "隐私政策_Corvale";
    public const string CorvaleAgreement = "用户协议_Corvale";

    /// <summary>The heights of the texts in their panels, in canvas units at the panels' text width.</summary>
    public const int BrindlePrivacyHeight = 31000;
    public const int BrindleAgreementHeight = 28000;
    public const int CorvalePrivacyHeight = 3300;
    public const int CorvaleAgreementHeight = 16100;

    private sealed class Holder
    {
        public string privacy = "";
        public string agreement = "";
        public int privacyHeight;
        public int agreementHeight;
        public bool loaded;
    }

    private static Holder State => GameSession.Current.Slot<Holder>();

    public static string PrivacyPolicyContent
    {
        get => State.privacy;
        set => State.privacy = value ?? "";
    }

    public static string UserAgreementContent
    {
        get => State.agreement;
        set => State.agreement = value ?? "";
    }

    public static int PrivacyPolicyHeight
    {
        get => State.privacyHeight;
        set => State.privacyHeight = value;
    }

    public static int UserAgreementHeight
    {
        get => State.agreementHeight;
        set => State.agreementHeight = value;
    }

    /// <summary>True once the texts of this run's channel were read.</summary>
    public static bool IsLoaded => State.loaded;

    /// <summary>Reads the texts of the build's channel (none for a channel without its own).</summary>
    public static void LoadUserAgreement()
    {
        if (Version.IsXiaoMi()) LoadBrindleContent();
        else if (Version.IsOppo() || Version.IsVivo()) LoadCorvaleContent();
        State.loaded = true;
    }

    public static void LoadBrindleContent() => Load(BrindlePrivacy, BrindlePrivacyHeight, BrindleAgreement, BrindleAgreementHeight);

    public static void LoadCorvaleContent() => Load(CorvalePrivacy, CorvalePrivacyHeight, CorvaleAgreement, CorvaleAgreementHeight);

    /// <summary>Reads the texts unless this run already did.</summary>
    public static void EnsureLoaded()
    {
        if (!State.loaded) LoadUserAgreement();
    }

    private static void Load(string privacyName, int privacyHeight, string agreementName, int agreementHeight)
    {
        var s = State;
        s.privacy = Read(privacyName);
        // A text that is missing leaves an empty panel, not 30,000 units of nothing to scroll through.
        s.privacyHeight = s.privacy.Length > 0 ? privacyHeight : 0;
        s.agreement = Read(agreementName);
        s.agreementHeight = s.agreement.Length > 0 ? agreementHeight : 0;
    }

    private static string Read(string name)
    {
        var world = GameWorld.RequireCurrent();
        if (!world.HasResources) return "";
        try
        {
            return world.Resources.LoadText(Folder + name).Replace("\r\n", "\n", StringComparison.Ordinal).Trim();
        }
        catch (ContentException ex)
        {
            world.Log.Warning($"the legal text {name} could not be read ({ex.Message}); its panel stays empty");
            return "";
        }
    }
}
