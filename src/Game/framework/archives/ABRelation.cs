namespace Pondrel.Game.Framework;

/// <summary>One archive visited by an archive set: what it needs and what led to it.</summary>
public sealed class ABRelation
{
    private readonly string _ABName;
    private readonly List<string> _LisAllDependenceAB = new();
    private readonly List<string> _lisAllReferenceAB = new();

    public ABRelation(string abName) { _ABName = abName; }

    public string ABName => _ABName;

    public void AddDependence(string abName) { if (!_LisAllDependenceAB.Contains(abName)) _LisAllDependenceAB.Add(abName); }

    /// <summary>True when no dependency is left.</summary>
    public bool RemoveDependece(string abName)
    {
        _LisAllDependenceAB.Remove(abName);
        return _LisAllDependenceAB.Count == 0;
    }

    public List<string> GetAllDependence() => _LisAllDependenceAB;

    public void AddReference(string abName) { if (!_lisAllReferenceAB.Contains(abName)) _lisAllReferenceAB.Add(abName); }

    /// <summary>True when no reference is left.</summary>
    public bool RemoveReference(string abName)
    {
        _lisAllReferenceAB.Remove(abName);
        return _lisAllReferenceAB.Count == 0;
    }

    public List<string> GetAllReference() => _lisAllReferenceAB;
}
