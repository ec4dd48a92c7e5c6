using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Game.Cameras;

namespace Kestova.Game.CrossPlatformInput.Solutions
{
    /// <summary>The drive/reverse shifter. Its notification is raised with the new gear (+1 drive, −1 reverse) when the player flips it.</summary>
    public partial class ShifterInput
    {
        public static event Action<int>? ShiftChanged;

        public static void RaiseShiftChanged(int shift) => ShiftChanged?.Invoke(shift);
    }

    /// <summary>The camera pad. Its notification picks one of the driving camera's fixed views.</summary>
    public partial class CameraControlInput
    {
        public static event Action<CarCamera.CameraPosition>? CameraPositionChanged;

        public static void RaiseCameraPositionChanged(CarCamera.CameraPosition view) => CameraPositionChanged?.Invoke(view);
    }
}

namespace Kestova.Game.Interface
{
    /// <summary>The full-screen gesture surface: one-finger drags orbit the cameras, two-finger pinches zoom them.</summary>
    public partial class DragDetector
    {
        /// <summary>A one-finger drag: the finger's movement since the last frame, in pixels.</summary>
        public static event Action<Vector2>? Drag;

        /// <summary>A two-finger pinch: both finger positions this frame.</summary>
        public static event Action<Vector2, Vector2>? Pinch;

        public static bool HasDragListeners => Drag != null;

        public static bool HasPinchListeners => Pinch != null;

        public static void RaiseDrag(Vector2 delta) => Drag?.Invoke(delta);

        public static void RaisePinch(Vector2 first, Vector2 second) => Pinch?.Invoke(first, second);
    }

    /// <summary>
    /// The desktop's stand-in for camera gestures: dragging with the right mouse button is a one-finger drag, and the
    /// wheel spreads or closes two virtual fingers (wheel up brings the camera closer, as spreading fingers does).
    /// </summary>
    public sealed class DesktopCameraGestures : Behaviour
    {
        /// <summary>Change of the virtual finger distance per wheel notch, in pixels.</summary>
        public const float PixelsPerNotch = 100f;

        private static readonly Vector2 Centre = new(960f, 540f);
        private float _fingerDistance = 400f;

        protected override void Update()
        {
            var drag = Engine.Input.Input.RightDrag;
            if (drag != Vector2.Zero) DragDetector.RaiseDrag(drag);

            var wheel = Engine.Input.Input.MouseWheel;
            if (wheel == 0f) return;
            // A pinch starts with the fingers where they were, then moves them: the first pinch event changes nothing.
            RaiseFingers();
            _fingerDistance = Math.Clamp(_fingerDistance + wheel * PixelsPerNotch, 50f, 5000f);
            RaiseFingers();
        }

        private void RaiseFingers()
        {
            var half = new Vector2(_fingerDistance / 2f, 0f);
            DragDetector.RaisePinch(Centre - half, Centre + half);
        }
    }
}
