namespace Haunt.Engine;

/// <summary>
/// An engine behaviour whose public operations are not message receivers: <see cref="GameObject.SendMessage"/>
/// (and so animation events) skip it, so an event named "Step" or "Play" never drives the animator itself.
/// </summary>
internal interface IIgnoresMessages
{
}
