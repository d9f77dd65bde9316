using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tovi_common.General.Scripts
{
    /// <summary>The nine anchor points: row = value / 3, column = value % 3.</summary>
    internal enum AnchorId
    {
        TopLeft = 0,
        TopCenter = 1,
        TopRight = 2,
        MiddleLeft = 3,
        MiddleCenter = 4,
        MiddleRight = 5,
        BottomLeft = 6,
        BottomCenter = 7,
        BottomRight = 8,
    }

    /// <summary>
    /// Pins a scene object to an edge or corner of an orthographic camera's view. Offsets are from
    /// the view's centre, so the object should hang below an object placed at the camera's centre.
    /// </summary>
    internal class WorldCameraAnchor : Component
    {
        [SerializeField] AnchorId _anchorId = AnchorId.TopLeft;
        [SerializeField] Camera? _camera;
        Transform? _transform;
        Vector3 _newPosition;
        float _screenRatio;
        // No screen has this ratio, so the first frame always rebuilds.
        float _lastScreenRatio = 15478f;
        AnchorId _lastAnchorId = AnchorId.TopLeft;

        public AnchorId anchorId { get => _anchorId; set => _anchorId = value; }
        public Camera? targetCamera { get => _camera; set => _camera = value; }

        protected override void Awake() => _transform = transform;

        protected override void Update()
        {
            int h = Engine.Services.Screen.height;
            _screenRatio = h == 0 ? 1f : (float)Engine.Services.Screen.width / h;
            if (Math.Abs((double)_screenRatio - _lastScreenRatio) > 0.001 || _anchorId != _lastAnchorId)
                Rebuild();
            _lastScreenRatio = _screenRatio;
            _lastAnchorId = _anchorId;
        }

        public void Rebuild()
        {
            _transform ??= transform;
            var cam = _camera ?? Camera.main;
            if (cam == null) return;
            _newPosition.Z = _transform.position.Z;
            switch ((int)_anchorId / 3)
            {
                case 0: Top(cam); break;
                case 1: Middle(); break;
                default: Bottom(cam); break;
            }
            switch ((int)_anchorId % 3)
            {
                case 0: Left(cam); break;
                case 1: Center(); break;
                default: Right(cam); break;
            }
            _transform.localPosition = _newPosition;
        }

        public void Top() => Top(_camera ?? Camera.main);
        public void Middle() => _newPosition.Y = 0f;
        public void Bottom() => Bottom(_camera ?? Camera.main);
        public void Left() => Left(_camera ?? Camera.main);
        public void Center() => _newPosition.X = 0f;
        public void Right() => Right(_camera ?? Camera.main);

        void Top(Camera? cam) { if (cam != null) _newPosition.Y = cam.orthographicSize; }
        void Bottom(Camera? cam) { if (cam != null) _newPosition.Y = -cam.orthographicSize; }
        void Left(Camera? cam) { if (cam != null) _newPosition.X = -cam.orthographicSize * _screenRatio; }
        void Right(Camera? cam) { if (cam != null) _newPosition.X = cam.orthographicSize * _screenRatio; }
    }
}

namespace WebGL
{
    /// <summary>Scales a background sprite so it spans exactly the camera view's width.</summary>
    internal class WorldSpriteFullScreen : Component
    {
        /// <summary>Pixels of the sprite.</summary>
        [SerializeField] Vector2 _spriteSize;
        /// <summary>The camera's orthographic size.</summary>
        [SerializeField] float _cameraSize = 6.5f;
        [SerializeField] float _pixelsPerUnit = 100f;
        float _screenRatio;
        Transform? _transform;
        Vector3 _scale = Vector3.One;
        bool _reported;

        public Vector2 spriteSize { get => _spriteSize; set => _spriteSize = value; }
        public float cameraSize { get => _cameraSize; set => _cameraSize = value; }
        public float pixelsPerUnit { get => _pixelsPerUnit; set => _pixelsPerUnit = value; }

        protected override void Awake() => _transform = transform;

        protected override void Update()
        {
            _transform ??= transform;
            // A zero width would scale the sprite to infinity; leave it as authored and say so once.
            if (_spriteSize.X <= 0f || _pixelsPerUnit <= 0f)
            {
                if (!_reported) Log.Error($"WorldSpriteFullScreen on '{name}': _spriteSize and _pixelsPerUnit must be above 0.");
                _reported = true;
                return;
            }
            int h = Engine.Services.Screen.height;
            _screenRatio = h == 0 ? 1f : (float)Engine.Services.Screen.width / h;
            float s = _screenRatio * (_cameraSize * (1f / (_spriteSize.X / _pixelsPerUnit)) * 2f);
            _scale.X = s;
            _scale.Y = s;
            _transform.localScale = new Vector3(s, s, _scale.Z);
        }
    }
}
