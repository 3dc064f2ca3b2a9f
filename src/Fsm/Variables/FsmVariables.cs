namespace Splashmoor.Fsm.Variables;

/// <summary>A machine's variables, in declaration order, also grouped by kind (each group in the same order).</summary>
public sealed class FsmVariables
{
    private readonly List<FsmVariable> _all = [];
    private readonly Dictionary<string, FsmVariable> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<VariableType, List<FsmVariable>> _byKind = [];

    internal FsmVariables() { }

    public IReadOnlyList<FsmVariable> All => _all;

    public int Count => _all.Count;

    /// <summary>Adds a variable; names are unique within a machine.</summary>
    public T Add<T>(T variable) where T : FsmVariable
    {
        ArgumentNullException.ThrowIfNull(variable);
        ArgumentException.ThrowIfNullOrEmpty(variable.Name, nameof(variable));
        if (!_byName.TryAdd(variable.Name, variable))
            throw new ArgumentException($"A variable named \"{variable.Name}\" already exists.", nameof(variable));
        _all.Add(variable);
        if (!_byKind.TryGetValue(variable.Kind, out var group))
            _byKind[variable.Kind] = group = [];
        group.Add(variable);
        return variable;
    }

    public FsmVariable? Find(string? name) => name is not null && _byName.TryGetValue(name, out var found) ? found : null;

    public T? Find<T>(string? name) where T : FsmVariable => Find(name) as T;

    /// <summary>The variables of one kind, in declaration order.</summary>
    public IReadOnlyList<FsmVariable> OfKind(VariableType kind) => _byKind.TryGetValue(kind, out var group) ? group : [];

    public IEnumerable<T> OfKind<T>() where T : FsmVariable => _all.OfType<T>();
}
