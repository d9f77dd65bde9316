using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.UI;
using EInput = Engine.Input.Input;

/// <summary>A short tap sound whenever a press lands on the interface (respects the sound switch).</summary>
[RequireComponent(typeof(AudioSource))]
public class UiTapSound : Component
{
    [CanBeEmpty] public AudioClip? clip;
    public float volumeScale = 0.6f;
    AudioSource? _source;

    protected override void Awake() => _source = GetComponent<AudioSource>();

    protected override void Update()
    {
        bool pressed = EInput.touchCount > 0 ? EInput.GetTouch(0).phase == TouchPhase.Began : EInput.GetMouseButtonDown(0);
        if (!pressed) return;
        var es = EventSystem.current;
        if (es == null) return;
        bool overUi = EInput.touchCount > 0 ? es.IsPointOverGameObject(EInput.GetTouch(0).position) : es.IsPointerOverGameObject();
        if (overUi) AudioUtils.PlaySound(_source, clip, volumeScale);
    }
}
