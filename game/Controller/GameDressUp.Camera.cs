/*
 * Moves this object and sets the camera's orthographic size to suit the viewed item group. The
 * target is worked out from the first camera found on or under the group's object, or from the
 * default framing when there is none. It is then applied at once or eased by a routine, depending
 * on cameraTransitionDurationSec.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;

// Camera framing per group.
public partial class GameDressUp
{
    public void SetCameraParamsForItemGroup(int groupIndex)
    {
        FramingFor(groupIndex, out var pos, out var size);
        LerpCameraToPosAndSize(pos, size);
    }

    void FramingFor(int groupIndex, out Vector3 pos, out float size)
    {
        var framing = FindCamera(viewedItemGroups[groupIndex].sceneObject);
        if (framing != null) FramingOf(framing, framing.transform.position, framing.orthographicSize, out pos, out size);
        else DefaultFraming(out pos, out size);
    }

    // The object itself first, then active children depth-first.
    static Camera? FindCamera(SceneObject o)
    {
        var c = o.GetComponent<Camera>();
        if (c != null) return c;
        for (int i = 0; i < o.transform.childCount; i++)
        {
            var child = o.transform.GetChild(i).sceneObject;
            // An inactive child is skipped together with everything below it.
            if (!child.activeSelf) continue;
            var found = FindCamera(child);
            if (found != null) return found;
        }
        return null;
    }

    public void LerpCameraToPosAndSize(Vector3 reqPos, float reqSize)
    {
        if (camera == null) return;
        if (Vector3.DistanceSquared(transform.position, reqPos) < 1e-10f && camera.orthographicSize == reqSize) return;
        if (cameraTransitionDurationSec == 0) { SetCameraPosAndSize(reqPos, reqSize); return; }
        // An ease still under way would write the same position and size each frame, so it is
        // stopped before the new one starts from wherever the camera is now.
        StopAllRoutines();
        StartRoutine(CameraEase(reqPos, reqSize));
    }

    IEnumerator CameraEase(Vector3 reqPos, float reqSize)
    {
        float t0 = Time.time;
        float t1 = t0 + cameraTransitionDurationSec;
        var p0 = transform.position;
        float s0 = camera!.orthographicSize;
        while (Time.time < t1)
        {
            // With a duration of 0.5 s, 0.125 s after the start gives f = 0.25, so a size going
            // from 8 to 4 is then 7.
            float f = Math.Clamp((Time.time - t0) / cameraTransitionDurationSec, 0f, 1f);
            transform.position = p0 + (reqPos - p0) * f;
            camera.orthographicSize = s0 + (reqSize - s0) * f;
            yield return null;
        }
        // The last pass of the loop has f below 1, so the exact target is set here.
        SetCameraPosAndSize(reqPos, reqSize);
    }

    public void SetCameraPosAndSize(Vector3 reqPos, float reqSize)
    {
        transform.position = reqPos;
        if (camera != null) camera.orthographicSize = reqSize;
    }
}
