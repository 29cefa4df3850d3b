/*
 * Supplies the components the engine tests attach to objects. Probe writes a line per hook to a
 * static journal that tests replace or clear and then compare, EarlyProbe does the same with an
 * earlier place in the execution order, and Host lets a test start routines from outside a
 * component.
 */
using System.Collections;
using Castellan.Engine;

namespace Castellan.Engine.Tests.Core;

/// <summary>Records every hook it gets into a shared journal.</summary>
public class Probe : Component
{
    public static List<string> Journal = new();
    /// <summary>
    /// Read when a hook runs, so a label set after AddComponent on an active object misses the
    /// create and enable entries.
    /// </summary>
    public string Label = "p";
    public Probe? Other;
    public SceneObject? OtherObject;
    public List<Probe> Friends = new();
    public Payload Data = new();
    /// <summary>
    /// Starts at 7 and not at an int's usual 0, so an initializer that ran can be told from a
    /// cleared field.
    /// </summary>
    [NonSerialized] public int RuntimeCounter = 7;
    [SerializeField] private int _hidden;
    public int Hidden { get => _hidden; set => _hidden = value; }

    protected internal override void OnCreate() => Journal.Add($"{Label}.create");
    protected internal override void OnEnable() => Journal.Add($"{Label}.enable");
    protected internal override void Start() => Journal.Add($"{Label}.start");
    protected internal override void Update() => Journal.Add($"{Label}.update");
    protected internal override void LateUpdate() => Journal.Add($"{Label}.late");
    protected internal override void FixedUpdate() => Journal.Add($"{Label}.fixed");
    protected internal override void OnDisable() => Journal.Add($"{Label}.disable");
    protected internal override void OnDestroy() => Journal.Add($"{Label}.destroy");
}

[Serializable]
public class Payload
{
    public int Value;
    public Probe? Link;
}

[ExecutionOrder(-100)]
public class EarlyProbe : Probe;

public class Host : Component
{
    public Routine Run(IEnumerator e) => StartRoutine(e);
}
