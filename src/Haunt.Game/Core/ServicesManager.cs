using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Holds the advert manager of the scene; it does nothing when created.</summary>
public class ServicesManager : Singleton<ServicesManager>
{
    public GameObject? adsManager;
}
