using System.Collections;
using Engine;
using Engine.UI;

namespace ToviSubmodules.ToviCommon.Tweens;

/// <summary>Replays an animation state of the object's animator every <see cref="delay"/> seconds of real time.</summary>
internal class BallAnim : Component
{
    public int delay = 5;
    /// <summary>The animation state to play. Hides the object's name on this class only; use sceneObject.name for that.</summary>
    public new string name = "";
    [NonSerialized] public Animator? anim;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        StartRoutine(Replay());
    }

    IEnumerator Replay()
    {
        while (true)
        {
            yield return new WaitRealSeconds(delay);
            Tovi_common.General.Extentions.StringXts.LogEditor("ANIMNAME: " + name);
            // The toolkit's animator starts states from their beginning; the quarter-way start waits on it.
            anim?.Play(name);
        }
    }
}
