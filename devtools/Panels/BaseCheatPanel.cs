using Engine;

namespace Tovi_common.Cheats.Panels
{
    /// <summary>Base of every developer panel: a template in the resource folder "CheatPanels".</summary>
    internal abstract class BaseCheatPanel : Component
    {
        public virtual void Open() => sceneObject.SetActive(true);

        public virtual void Close() => sceneObject.SetActive(false);
    }
}
