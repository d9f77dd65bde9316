using Engine;
using Engine.DI;
using Engine.UI;
using ToviSubmodules.ToviCommon.Cheats.Inspector;

/// <summary>Opens the ad inspector when the button on the same object is clicked.</summary>
internal class OpenAdInspectorButton : Component
{
    DiContainer? _container;

    [Inject]
    public void Construct(DiContainer container) => _container = container;

    protected override void Start()
    {
        if (GetComponent<Button>() is { } button) button.onClick.AddListener(OnClick);
    }

    public void OnClick() => AdInspector.Open(_container ?? Engine.Content.SceneStarter.Container, _ => { });
}
