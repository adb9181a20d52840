namespace Haunt.Engine;

/// <summary>
/// The content error the player is being shown, if any: a level that could not be built (nothing to play,
/// the way out is the menu), or a reload of the level in play that failed (play goes on with the last good
/// version until the file is fixed). One per world; the error panel draws it, a headless host ends the run
/// on a blocking one. Showing a new error replaces the old one.
/// </summary>
public sealed class ContentErrorNotice
{
    /// <summary>The error on show, or null.</summary>
    public ContentException? Error { get; private set; }

    /// <summary>True when nothing can be played until the player leaves (the level could not be built).</summary>
    public bool BlocksPlay { get; private set; }

    /// <summary>Raised after the error is shown, replaced or cleared.</summary>
    public event Action<ContentErrorNotice>? Changed;

    /// <summary>The world's notice, made on first use.</summary>
    public static ContentErrorNotice Of(GameWorld world)
    {
        var notice = world.Services.TryGet<ContentErrorNotice>();
        if (notice == null) world.Services.Register(notice = new ContentErrorNotice());
        return notice;
    }

    /// <summary>Shows an error; <paramref name="blocksPlay"/> when there is nothing left to play.</summary>
    public void Show(ContentException error, bool blocksPlay)
    {
        Error = error;
        BlocksPlay = blocksPlay;
        Changed?.Invoke(this);
    }

    /// <summary>Takes the error away (the file was fixed, or the player left the scene).</summary>
    public void Clear()
    {
        if (Error == null) return;
        Error = null;
        BlocksPlay = false;
        Changed?.Invoke(this);
    }
}
