using System.Numerics;
using Engine;
using Engine.DI;
using Engine.Input;
using Engine.Services;
using Tovi_common.General.Extentions;

namespace Tovi_common.Cheats.Core
{
    internal enum SwypeType
    {
        None = 0,
        Up = 1,
        Down = 2,
        Left = 3,
        Right = 4,
        Tap = 5,
    }

    /// <summary>
    /// Watches the pointer for the unlock sequence: ten swipes and taps anywhere on the screen
    /// switch the developer layer. The sequence is configuration of this component.
    /// </summary>
    internal class KonamiCodeCatcher : Component
    {
        public const int SEQUENCE_LENGTH = 10;

        [SerializeField] List<SwypeType> _konameCodeSwypes = new();

        readonly List<SwypeType> _swypes = new(SEQUENCE_LENGTH + 1);
        bool _lastPressedState;
        Vector2 _lastMousePosition;
        int _minSwypeDistance;
        CheatService? _cheatService;
        bool _sequenceUsable = true;

        public IReadOnlyList<SwypeType> HeldGestures => _swypes;
        public int MinSwypeDistance => _minSwypeDistance;

        public void Construct(CheatService cheatService) => _cheatService = cheatService;

        // Optional: a scene whose installer brings no developer layer still loads (the component then does nothing).
        [Inject(Optional = true)]
        CheatService? InjectedCheatService { set { if (value != null) Construct(value); } }

        /// <summary>Sets the unlock sequence (tests; the scene sets it as configuration).</summary>
        public void SetSequence(IEnumerable<SwypeType> sequence)
        {
            _konameCodeSwypes = new List<SwypeType>(sequence);
            _sequenceUsable = CheckSequence();
        }

        protected override void Awake() => _sequenceUsable = CheckSequence();

        bool CheckSequence()
        {
            if (_konameCodeSwypes.Count == SEQUENCE_LENGTH && !_konameCodeSwypes.Contains(SwypeType.None)) return true;
            Log.Error($"KonamiCodeCatcher: the unlock sequence must be {SEQUENCE_LENGTH} gestures of Up, Down, Left, Right and Tap (it has {_konameCodeSwypes.Count}); it can never be entered.");
            return false;
        }

        protected override void Start()
        {
            _minSwypeDistance = Math.Max(Screen.width, Screen.height) / 5;
        }

        protected override void Update()
        {
            if (Input.touchCount > 0 || Input.GetMouseButton(0))
            {
                if (!_lastPressedState) _lastMousePosition = PointerPosition();
                _lastPressedState = true;
                return;
            }
            if (!_lastPressedState) return;

            var gesture = Classify(PointerPosition() - _lastMousePosition, _minSwypeDistance);
            if (gesture != SwypeType.None) _swypes.Add(gesture);
            ("KonamiCodeCatcher: " + gesture).LogEditor();
            if (_swypes.Count > SEQUENCE_LENGTH) _swypes.RemoveAt(0);
            if (_swypes.Count == SEQUENCE_LENGTH) Compare();
            _lastPressedState = false;
        }

        static Vector2 PointerPosition()
        {
            if (Input.touchCount > 0) return Input.GetTouch(0).position;
            var p = Input.mousePosition;
            return new Vector2(p.X, p.Y);
        }

        /// <summary>
        /// The gesture of a press that moved by <paramref name="delta"/> (screen pixels, y up): a tap below
        /// the threshold, else the first axis that moved by strictly more than it, Right, Up, Left, Down in
        /// that order; a diagonal where no axis does so is no gesture.
        /// </summary>
        public static SwypeType Classify(Vector2 delta, int threshold)
        {
            if (delta.Length() < threshold) return SwypeType.Tap;
            if (delta.X > threshold) return SwypeType.Right;
            if (delta.Y > threshold) return SwypeType.Up;
            if (delta.X < -threshold) return SwypeType.Left;
            if (delta.Y < -threshold) return SwypeType.Down;
            return SwypeType.None;
        }

        void Compare()
        {
            if (!_sequenceUsable) return;
            for (int i = 0; i < SEQUENCE_LENGTH; i++)
                if (_konameCodeSwypes[i] != _swypes[i]) return;
            EnableCheats();
        }

        public void EnableCheats() => _cheatService?.Toggle();
    }
}
