using Engine;
using Engine.Input;

namespace ToviSubmodules.ToviCommon.Tweens;

/// <summary>Lights up to three stars one after another, one every <see cref="delay"/> seconds of game time.</summary>
internal class starFxController : Component
{
    public SceneObject?[] starFX = Array.Empty<SceneObject?>();
    /// <summary>How many stars to light.</summary>
    public int ea = 3;
    public int currentEa;
    public float delay = 0.5f;
    public float currentDelay;
    public bool isEnd;
    public int idStar;

    static readonly HostSlot<starFxController?> s_myStarFxControllerSlot = new();
    public static starFxController? myStarFxController { get => s_myStarFxControllerSlot.Value; set => s_myStarFxControllerSlot.Value = value; }

    protected override void Awake() => myStarFxController = this;

    protected override void Start() => Reset();

    public void Reset()
    {
        HideStars();
        currentEa = 0;
        isEnd = false;
        currentDelay = delay;
        HideStars();
    }

    void HideStars()
    {
        for (int i = 0; i < 3 && i < starFX.Length; i++) starFX[i]?.SetActive(false);
    }

    protected override void Update()
    {
        if (!isEnd)
        {
            currentDelay -= Time.deltaTime;
            if (currentDelay <= 0f)
            {
                if (currentEa == ea)
                {
                    isEnd = true;
                    currentEa = 0;
                    currentDelay = delay;
                }
                else
                {
                    currentDelay = delay;
                    // Only three stars exist; a larger count ends the sequence instead of running off the array.
                    if (currentEa < starFX.Length) starFX[currentEa]?.SetActive(true);
                    currentEa++;
                }
            }
        }
        if (Input.GetKeyDown(Key.Down)) Reset();
    }
}
