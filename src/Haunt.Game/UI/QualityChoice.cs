using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The picture quality in the settings: three buttons, low, medium and high; the chosen one is lit. The choice is
/// stored and the renderer takes it on its next frame (anti-aliasing at the next start).
/// </summary>
public sealed class QualityChoice : Behaviour
{
    /// <summary>The buttons' images in the order low, medium, high.</summary>
    public List<Image> options = new();

    public Color chosenColor = new(0.36f, 0.8f, 0.49f, 1f);
    public Color otherColor = new(1f, 1f, 1f, 0.13f);

    protected override void OnEnable() => Show();

    /// <summary>0 low, 1 medium, 2 high.</summary>
    public void SetQuality(int level)
    {
        var settings = World.Services.TryGet<GraphicsSettings>();
        if (settings == null || !Enum.IsDefined(typeof(GraphicsQuality), level)) return;
        settings.SetQuality((GraphicsQuality)level);
        World.Log.Info($"picture quality set to {GraphicsSettings.Name((GraphicsQuality)level)}");
        Show();
    }

    private void Show()
    {
        var settings = World.Services.TryGet<GraphicsSettings>();
        var chosen = settings != null ? (int)settings.Quality : -1;
        for (var i = 0; i < options.Count; i++)
            if (options[i] != null) options[i].color = i == chosen ? chosenColor : otherColor;
    }
}
