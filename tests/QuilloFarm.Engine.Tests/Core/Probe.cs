/*
 * Helpers for the core tests: two components to watch and a factory for worlds. New pairs a world
 * with a headless host, a Probe journals its calls, and a RoutineHost carries the counter that the
 * Counting routine raises.
 */
using System.Collections;
using QuilloFarm.Engine;

namespace QuilloFarm.Engine.Tests.Core;

/// <summary>Records its life-cycle calls into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Set this before AddComponent, as waking can happen within that call and would otherwise be
    /// recorded in this private list.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Id { get; set; } = "p";

    protected internal override void Awake() => Journal.Add($"{Id}.awake");
    protected internal override void OnEnable() => Journal.Add($"{Id}.enable");
    protected internal override void Start() => Journal.Add($"{Id}.start");
    protected internal override void Update() => Journal.Add($"{Id}.update");
    protected internal override void LateUpdate() => Journal.Add($"{Id}.late");
    protected internal override void OnDisable() => Journal.Add($"{Id}.disable");
    protected internal override void OnDestroy() => Journal.Add($"{Id}.destroy");
}

/// <summary>Runs a routine given by the test and counts how far it got.</summary>
internal sealed class RoutineHost : Component
{
    public int Steps;
}

internal static class Worlds
{
    public static (World world, Headless.HeadlessHost host) New()
    {
        var world = new World();
        // Makes an unexpected error loud. Tests that expect one build a bare World with a handler
        // of their own.
        world.ExceptionCaught += e => throw new Xunit.Sdk.XunitException("Unexpected exception in the world: " + e);
        return (world, new Headless.HeadlessHost(world));
    }

    public static IEnumerator Counting(RoutineHost h, object? wait, int times)
    {
        for (var i = 0; i < times; i++)
        {
            // The step is counted after the wait, so Steps is the number of waits completed and is
            // still 0 right after the start.
            yield return wait;
            h.Steps++;
        }
    }
}
