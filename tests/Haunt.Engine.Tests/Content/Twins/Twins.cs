namespace Haunt.Engine.Tests.Content.Twins.Left
{
    /// <summary>Shares its short name with the other Twin so that content naming "Twin" is ambiguous.</summary>
    public sealed class Twin : Component
    {
    }
}

namespace Haunt.Engine.Tests.Content.Twins.Right
{
    public sealed class Twin : Component
    {
    }
}
