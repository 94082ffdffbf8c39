/*
 * Stores a graph's variables in typed lists and finds them by name through an index built on
 * demand. The lists are the real data; Find rebuilds the index when the total count has changed,
 * and the typed getters all go through Find. It returns the stored instance itself, so a parameter
 * bound to it reads and writes the shared variable.
 */
namespace Kelp.Engine.StateMachines;

/// <summary>The named variables of a graph, one list per kind; names are unique across kinds.</summary>
[Serializable]
public sealed class FsmVariables
{
    public List<FsmInt> Ints { get; set; } = [];

    public List<FsmFloat> Floats { get; set; } = [];

    public List<FsmBool> Bools { get; set; } = [];

    public List<FsmString> Strings { get; set; } = [];

    public List<FsmObject> Objects { get; set; } = [];

    public List<FsmGameObject> GameObjects { get; set; } = [];

    [NonSerialized]
    private Dictionary<string, FsmVar>? _byName;

    /// <summary>
    /// Total at the last Reindex; -1 matches no real count. The test compares totals only, not
    /// names or instances.
    /// </summary>
    [NonSerialized]
    private int _indexedCount = -1;

    /// <summary>
    /// A new kind of variable needs its list here, in Add and in Reindex.
    /// </summary>
    public int Count => Ints.Count + Floats.Count + Bools.Count + Strings.Count + Objects.Count + GameObjects.Count;

    /// <summary>The variable of that name, of any kind, or null.</summary>
    public FsmVar? Find(string name)
    {
        if (_byName is null || _indexedCount != Count)
        {
            Reindex();
        }

        return _byName!.GetValueOrDefault(name);
    }

    /// <summary>
    /// Null means either that no variable has this name or that it is of another kind.
    /// </summary>
    public FsmInt? GetInt(string name) => Find(name) as FsmInt;

    public FsmFloat? GetFloat(string name) => Find(name) as FsmFloat;

    public FsmBool? GetBool(string name) => Find(name) as FsmBool;

    public FsmString? GetString(string name) => Find(name) as FsmString;

    public FsmObject? GetObject(string name) => Find(name) as FsmObject;

    public FsmGameObject? GetGameObject(string name) => Find(name) as FsmGameObject;

    /// <summary>Adds a variable to the list of its kind (graphs built in code) and returns it.</summary>
    public T Add<T>(string name, T variable)
        where T : FsmVar
    {
        variable.Name = name;
        // A variable is the storage itself; with UseVariable true it would look for a source
        // instead of its own value.
        variable.UseVariable = false;
        // Chooses by runtime type, not by T, so a variable passed as plain FsmVar still reaches
        // the right list.
        switch (variable)
        {
            case FsmInt v:
                Ints.Add(v);
                break;
            case FsmFloat v:
                Floats.Add(v);
                break;
            case FsmBool v:
                Bools.Add(v);
                break;
            case FsmString v:
                Strings.Add(v);
                break;
            case FsmObject v:
                Objects.Add(v);
                break;
            case FsmGameObject v:
                GameObjects.Add(v);
                break;
            default:
                throw new ArgumentException($"No variable list for {variable.GetType().Name}.", nameof(variable));
        }

        return variable;
    }

    private void Reindex()
    {
        // Ordinal comparison makes names case-sensitive.
        var index = _byName ?? new Dictionary<string, FsmVar>(StringComparer.Ordinal);
        index.Clear();
        // List order decides between kinds: if an int and a float are both named "hp", the int is
        // indexed and GetFloat("hp") returns null.
        AddAll(index, Ints);
        AddAll(index, Floats);
        AddAll(index, Bools);
        AddAll(index, Strings);
        AddAll(index, Objects);
        AddAll(index, GameObjects);
        _byName = index;
        _indexedCount = Count;
    }

    private static void AddAll<T>(Dictionary<string, FsmVar> index, List<T> list)
        where T : FsmVar
    {
        foreach (var variable in list)
        {
            // The first of a duplicated name wins, as it would for a reader of the file.
            index.TryAdd(variable.Name, variable);
        }
    }
}
