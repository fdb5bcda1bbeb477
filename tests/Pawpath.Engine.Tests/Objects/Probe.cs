/*
 * Provides the recording components of the lifecycle tests: Probe turns each notification into
 * text such as "p.Awake", and DrawProbe adds its object's name when drawn. Tests compare the
 * resulting lists with an expected order.
 */
using Pawpath.Engine;

namespace Pawpath.Engine.Tests.Core;

/// <summary>A component that writes every notification it gets into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal { get; set; } = new();
    public string Id { get; set; } = "p";
    /// <summary>
    /// Kept apart from the journal, so the count survives when a test clears the list.
    /// </summary>
    public int Frames { get; private set; }

    private void Note(string what) => Journal.Add($"{Id}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected internal override void Update() { Frames++; Note("Update"); }
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationFocus(bool hasFocus) => Note($"Focus({hasFocus})");
    protected internal override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
}

/// <summary>Records the order in which graphics are drawn.</summary>
internal sealed class DrawProbe : Graphic
{
    /// <summary>
    /// Shared by all instances to capture the order across objects; tests must clear it before they
    /// draw.
    /// </summary>
    public static readonly List<string> Order = new();
    protected internal override void Draw(IRenderer renderer, in DrawContext context) => Order.Add(GameObject.Name);
}
