/*
 * Turns callbacks into strings such as "a.Awake", so a test can compare call order as plain text;
 * FixedUpdate is not recorded.
 */
using Roamtown.Platform;

namespace Roamtown.Platform.Tests.Engine;

/// <summary>A component that writes every lifecycle callback it gets into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Set this in the init delegate of AddComponent. While it is null, Note drops the entry
    /// without an error.
    /// </summary>
    public List<string>? journal;
    public string label = "";

    private void Note(string what) => journal?.Add(label + "." + what);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
