using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The fear bar's marker component. It has no behaviour of its own; levels carry it where the bar's
/// pieces hang, so it must load and do nothing.
/// </summary>
public class FearBarController : Behaviour
{
}
