using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A language button: the game switches to <see cref="language"/> and the menu reloads to show every text in it.</summary>
public sealed class LanguageButton : Behaviour
{
    public SupportedLanguages language = SupportedLanguages.English;

    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(SetAsDefaultLanguage);

    public void SetAsDefaultLanguage()
    {
        var table = World.Services.TryGet<Localization>();
        if (table != null) table.CurrentLanguage = language;
        World.Scenes.LoadScene(GameManager.MenuScene);
    }
}

/// <summary>Marks the panel of language buttons; it has no behaviour of its own.</summary>
public sealed class LanguageSelectorController : Behaviour
{
}
