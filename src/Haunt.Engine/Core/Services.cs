namespace Haunt.Engine;

/// <summary>
/// Platform services by interface (preferences, haptics, localisation, region...). The desktop build
/// registers real implementations, tests register fakes; a missing service is an error that names it.
/// </summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> _byType = new();

    public void Register<T>(T implementation) where T : class => _byType[typeof(T)] = implementation;

    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is registered.");

    public T? TryGet<T>() where T : class => _byType.TryGetValue(typeof(T), out var o) ? (T)o : null;

    public bool Has<T>() where T : class => _byType.ContainsKey(typeof(T));
}
