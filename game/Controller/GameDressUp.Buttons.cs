using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;

// Scroll arrows, reset, mute, menu, links and the lock markers.
public partial class GameDressUp
{
    const float ScrollPush = 500f;

    public void ScrollUpItemGroupsList() => Push(scrollRectItemGroups, new Vector2(0, -ScrollPush));
    public void ScrollDownItemGroupsList() => Push(scrollRectItemGroups, new Vector2(0, ScrollPush));
    public void ScrollLeftItemGroupsList() => Push(scrollRectItemGroups, new Vector2(ScrollPush, 0));
    public void ScrollRightItemGroupsList() => Push(scrollRectItemGroups, new Vector2(-ScrollPush, 0));
    public void ScrollUpItemsList() => Push(scrollRectItems, new Vector2(0, -ScrollPush));
    public void ScrollDownItemsList() => Push(scrollRectItems, new Vector2(0, ScrollPush));
    public void ScrollLeftItemsList() => Push(scrollRectItems, new Vector2(ScrollPush, 0));
    public void ScrollRightItemsList() => Push(scrollRectItems, new Vector2(-ScrollPush, 0));

    void Push(ScrollRect? scroll, Vector2 velocity)
    {
        if (scroll == null) return;
        CorrectScrollPos(scroll);
        scroll.velocity += velocity;
    }

    public void CorrectScrollPos(ScrollRect scrollRect)
    {
        const float eps = 1e-4f;
        var r = scrollRect.transform is RectTransform rt ? rt.rect : default;
        if (r.width > r.height)
            scrollRect.horizontalNormalizedPosition = Math.Clamp(scrollRect.horizontalNormalizedPosition, eps, 1 - eps);
        else
            scrollRect.verticalNormalizedPosition = Math.Clamp(scrollRect.verticalNormalizedPosition, eps, 1 - eps);
    }

    public void OnBtnResetPressed()
    {
        // the cleared outfit and the defaults that follow are saved together
        using var batch = Prefs.BeginBatch();
        RestoringDollState.Inst.ClearSaved();
        if (doll.IsAlive()) SceneObject.Destroy(doll!.sceneObject);
        doll = null;
        ResetDressUp();
        _adsService?.ShowInterstitial(null);
    }

    public void menuActive()
    {
        foreach (var b in btnsMenu)
            if (b != null) b.SetActive(!b.activeInHierarchy);
    }

    public void MuteAudio(bool state) => AudioListener.pause = state;

    public void MainCameraSize()
    {
        var main = Camera.main;
        if (main == null || camera == null) return;
        int h = main.pixelHeight, w = main.pixelWidth;
        camera.orthographicSize = h / 35f - (h == 0 ? 0 : w / h) - 2;
    }

    public void OnBtnGiveRatingPressed() => WebLinks.RateGame();

    public void OnBtnMoreGamesPressed() => WebLinks.OpenMoreGames();

    /// <summary>Shows or hides the lock marker of an item button from the item's lock flag and its unlock key.</summary>
    public void CheckingUnlockItem(int itemIndex)
    {
        if (itemIndex < 0 || itemIndex >= btnItems.Count || itemIndex >= itemsInSelectedGroup.Length) return;
        var btn = btnItems[itemIndex];
        if (btn.transform.childCount < 2) return;
        var marker = btn.transform.GetChild(1).sceneObject;
        int d = Prefs.GetInt("number_doll", 0);
        int g = Locking.Instance != null ? Locking.Instance.index_group : 0;
        var key = Locking.UnlockKey(marker.name, g, d);
        if (Prefs.GetInt(key, 0) == 0)
        {
            marker.SetActive(itemsInSelectedGroup[itemIndex].locking);
            marker.GetComponent<Animator>()?.SetBool("StarExit", false);
        }
        else marker.SetActive(false);
    }
}
