using Pawpath.Engine;

namespace Quillmar
{
    /// <summary>Keeps its object across scene changes.</summary>
    public sealed class DontDestroyOnLoad : Component
    {
        protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);
    }
}
