/*
 * Appends "Label.Method" to a list for each lifecycle call, so a test can assert which calls came
 * and in what order. Probes share one order only when given the same Journal; by default each has
 * its own.
 */
using Concentric.Engine;

namespace Concentric.Tests.Support;

/// <summary>A component that writes every lifecycle call it receives into a shared journal.</summary>
public class Probe : Component
{
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "probe";

    protected override void Awake() => Journal.Add($"{Label}.Awake");

    protected override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected override void Start() => Journal.Add($"{Label}.Start");

    protected override void Update() => Journal.Add($"{Label}.Update");

    protected override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}
