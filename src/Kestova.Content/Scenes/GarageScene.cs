/*
 * Builds the garage showroom from code: room, turntable with its car holder, lights and orbiting
 * camera, all made by Build, which ends by handing the room and the holder to the
 * GarageSceneManager. RegisterResources and Build both go through the Cube property, so the
 * registered resource and the scene's reflection are one cached texture. Room measurements come
 * mostly from ShowroomArt, which also paints that cube. Once the scene runs, Turntable.Update
 * drives the motion: it turns the car steadily, or swings it round and sets the camera's close-up
 * distance while the licence-plate page is showing.
 */
using System.Numerics;
using Kestova.Content.Art;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Resources;
using Kestova.Game.Cameras;
using Kestova.Game.Core;
using Kestova.Game.Interface;
using Kestova.Game.Scenes;
using Kestova.Game.UI;

namespace Kestova.Content.Scenes;

/// <summary>
/// The showroom: a polished dark floor that gives back a soft sheen of the lights, walls with light panels, a row
/// of ceiling light strips, a turntable that slowly turns the car standing on it (under the car holder), and the
/// orbiting garage camera. The reflection cube the car's paint and glass show is painted from the same room.
/// </summary>
public static class GarageScene
{
    public const string ReflectionResource = "Reflections/Garage";

    /// <summary>Degrees per second the turntable turns.</summary>
    public const float TurntableSpeed = 6f;

    /// <summary>
    /// Filled by the first read of Cube and kept for the life of the process, so loading the garage
    /// again does not paint the cube a second time.
    /// </summary>
    private static CubeTexture? _cube;

    /// <summary>
    /// The lambda puts off painting the cube until the resource is asked for; registering it costs
    /// nothing more than the entry.
    /// </summary>
    public static void RegisterResources() => Resources.Register(ReflectionResource, _ => Cube);

    /// <summary>The showroom seen from the car: dark walls with bright panels and light strips overhead.</summary>
    public static CubeTexture Cube => _cube ??= ShowroomArt.ReflectionCube();

    public static void Build()
    {
        // Reset goes first, because after the assignments below it would undo them.
        RenderSettings.Reset();
        RenderSettings.AmbientColor = new Color(0.36f, 0.38f, 0.44f);
        RenderSettings.Reflection = Cube;

        var garage = new SceneObject("Garage") { Tag = Constants.Tags.Garage, Layer = Constants.Layers.Environment };
        var room = new SceneObject("Showroom", garage.Transform);
        Floor(room.Transform);
        Walls(room.Transform);
        Ceiling(room.Transform);

        var turntable = new SceneObject("Turntable", garage.Transform);
        var disc = turntable.AddComponent<MeshRenderer>();
        // Both cylinders stand on y = 0, each placed at half its height. The accent one is lower
        // and 0.06 wider in radius, so it shows as a thin ring round the foot of the disc.
        disc.Mesh = new MeshBuilder()
            .Cylinder(3.1f, 0.08f, 64, new Color(0.2f, 0.21f, 0.24f), MeshBuilder.Place(new Vector3(0f, 0.04f, 0f)))
            .Cylinder(3.16f, 0.03f, 64, new Color(1f, 0.69f, 0.13f), MeshBuilder.Place(new Vector3(0f, 0.015f, 0f)))
            .Build("Turntable");
        disc.SharedMaterial = new Material("Turntable", ShaderKind.Reflective) { MainColor = Color.White };
        disc.SharedMaterial.SetColor("_ReflectColor", new Color(0.25f, 0.25f, 0.28f, 0.25f));
        turntable.AddComponent<Turntable>().DegreesPerSecond = TurntableSpeed;
        // A child of the turntable, so whatever stands under it turns along. Its height of 0.08 is
        // the top of the disc; change the disc's thickness and this has to follow, or the car
        // sinks or floats.
        var holder = new SceneObject("CarHolder", turntable.Transform);
        holder.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);

        // Hangs from the garage and not from the turntable, so the point the camera orbits stays
        // still while the car turns.
        var target = new SceneObject("CameraTarget", garage.Transform);
        target.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);

        Lights(garage.Transform);

        var cameraObject = new SceneObject("GarageCamera") { Tag = Constants.Tags.MainCamera, Layer = Constants.Layers.Camera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = new Color(0.08f, 0.09f, 0.11f);
        camera.NearClip = 0.1f;
        camera.FarClip = 80f;
        var orbit = cameraObject.AddComponent<GarageCamera>();
        orbit.Target = target.Transform;
        // The turntable's plate close-up distance of 6.8 lies inside this range of 6.5 to 9.5.
        orbit._minDistance = 6.5f;
        orbit._maxDistance = 9.5f;
        orbit._cameraHeight = 0.55f;
        // The starting tilt of 12 sits between the limits of 2 and 35 set below.
        orbit._verticalAngle = 12f;
        orbit._horizontalAngle = 145f;
        orbit._verticallimitMin = 2f;
        orbit._verticalLimitMax = 35f;
        cameraObject.AddComponent<DesktopCameraGestures>();

        // Comes last because it needs the finished room and the holder the car is to stand under.
        garage.AddComponent<GarageSceneManager>().Configure(room, holder.Transform);
    }

    private static void Floor(Transform parent)
    {
        var floor = new SceneObject("Floor", parent) { Layer = Constants.Layers.Environment };
        var r = floor.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.CreatePlane(new Vector2(40f, 40f), uvScale: new Vector2(10f, 10f));
        r.SharedMaterial = new Material("ShowroomFloor", ShaderKind.Reflective) { MainColor = new Color(0.2f, 0.21f, 0.23f), MainTexture = ShowroomArt.FloorTiles };
        r.SharedMaterial.MainTextureScale = new Vector2(10f, 10f);
        r.SharedMaterial.SetColor("_ReflectColor", new Color(0.3f, 0.3f, 0.33f, 0.3f));
        r.CastShadows = false;
    }

    /// <summary>
    /// Gathers the four walls and their bands into one mesh with one material, and the light panels
    /// into a second mesh, since the panels need an unlit material.
    /// </summary>
    private static void Walls(Transform parent)
    {
        var wallColour = new Color(0.3f, 0.32f, 0.36f);
        var panelColour = new Color(0.95f, 0.93f, 0.88f);
        var accent = new Color(1f, 0.69f, 0.13f);
        var walls = new MeshBuilder();
        const float half = ShowroomArt.RoomHalf, height = ShowroomArt.RoomHeight;
        // Each wall is 0.3 thick and centred on the room's half size, so its inner face is at half
        // - 0.15; raising the centre by height / 2 puts its foot on the floor.
        walls.Box(new Vector3(2 * half, height, 0.3f), wallColour, MeshBuilder.Place(new Vector3(0f, height / 2f, half)));
        walls.Box(new Vector3(2 * half, height, 0.3f), wallColour, MeshBuilder.Place(new Vector3(0f, height / 2f, -half)));
        walls.Box(new Vector3(0.3f, height, 2 * half), wallColour, MeshBuilder.Place(new Vector3(half, height / 2f, 0f)));
        walls.Box(new Vector3(0.3f, height, 2 * half), wallColour, MeshBuilder.Place(new Vector3(-half, height / 2f, 0f)));

        // A skirting band in the accent colour along every wall.
        walls.Box(new Vector3(2 * half, 0.12f, 0.34f), accent, MeshBuilder.Place(new Vector3(0f, 0.5f, half - 0.02f)));
        // At 0.34 deep and shifted inwards by 0.02, a band reaches from half + 0.15 to half -
        // 0.19: level with the wall's outer face and 0.04 proud of the inner one, which keeps the
        // two surfaces from flickering through each other.
        walls.Box(new Vector3(2 * half, 0.12f, 0.34f), accent, MeshBuilder.Place(new Vector3(0f, 0.5f, -half + 0.02f)));
        walls.Box(new Vector3(0.34f, 0.12f, 2 * half), accent, MeshBuilder.Place(new Vector3(half - 0.02f, 0.5f, 0f)));
        walls.Box(new Vector3(0.34f, 0.12f, 2 * half), accent, MeshBuilder.Place(new Vector3(-half + 0.02f, 0.5f, 0f)));
        var wall = new SceneObject("Walls", parent) { Layer = Constants.Layers.Environment };
        var wr = wall.AddComponent<MeshRenderer>();
        wr.Mesh = walls.Build("Walls");
        wr.SharedMaterial = new Material("ShowroomWalls") { MainColor = Color.White };
        wr.CastShadows = false;

        // Tall light panels set into the walls glow on their own.
        var panels = new MeshBuilder();
        for (int i = -2; i <= 2; i++)
        {
            // Five panels per wall, centred on the middle one; x serves as the offset along z for
            // the two side walls.
            float x = i * ShowroomArt.PanelSpacing;
            const float w = ShowroomArt.PanelWidth, h = ShowroomArt.PanelTop - ShowroomArt.PanelBottom, y = (ShowroomArt.PanelTop + ShowroomArt.PanelBottom) / 2f;
            // A panel 0.05 deep centred at half - 0.17 spans half - 0.145 to half - 0.195, so its
            // back is sunk 0.005 into the wall and its front stands clear of it.
            panels.Box(new Vector3(w, h, 0.05f), panelColour, MeshBuilder.Place(new Vector3(x, y, half - 0.17f)));
            panels.Box(new Vector3(w, h, 0.05f), panelColour, MeshBuilder.Place(new Vector3(x, y, -half + 0.17f)));
            panels.Box(new Vector3(0.05f, h, w), panelColour, MeshBuilder.Place(new Vector3(half - 0.17f, y, x)));
            panels.Box(new Vector3(0.05f, h, w), panelColour, MeshBuilder.Place(new Vector3(-half + 0.17f, y, x)));
        }

        var glow = new SceneObject("LightPanels", parent) { Layer = Constants.Layers.Environment };
        var gr = glow.AddComponent<MeshRenderer>();
        gr.Mesh = panels.Build("LightPanels");
        // Unlit, so the panels keep their brightness whatever the lamps do; they light nothing
        // themselves, which is left to Lights.
        gr.SharedMaterial = new Material("ShowroomPanels", ShaderKind.Unlit) { MainColor = new Color(0.58f, 0.62f, 0.7f), MainTexture = ShowroomArt.LightPanel };
        gr.CastShadows = false;
    }

    private static void Ceiling(Transform parent)
    {
        var strips = new MeshBuilder();
        for (int i = -3; i <= 3; i++)
        {
            // Seven strips side by side across x, each running along z. Their centres are 0.1
            // under the room height, so their undersides hang at RoomHeight - 0.13.
            strips.Box(new Vector3(ShowroomArt.StripWidth, 0.06f, ShowroomArt.StripLength), Color.White, MeshBuilder.Place(new Vector3(i * ShowroomArt.StripSpacing, ShowroomArt.RoomHeight - 0.1f, 0f)));
        }

        var obj = new SceneObject("CeilingStrips", parent) { Layer = Constants.Layers.Environment };
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = strips.Build("CeilingStrips");
        r.SharedMaterial = new Material("CeilingStrips", ShaderKind.Unlit) { MainColor = new Color(1f, 0.98f, 0.94f) };
        r.CastShadows = false;

        var ceiling = new SceneObject("Ceiling", parent) { Layer = Constants.Layers.Environment };
        var cr = ceiling.AddComponent<MeshRenderer>();
        cr.Mesh = MeshBuilder.CreateBox(new Vector3(24f, 0.2f, 24f));
        // The slab's underside is at 5.95. Its size and height are plain numbers here, so a change
        // to ShowroomArt's room measurements does not carry over to it.
        ceiling.Transform.LocalPosition = new Vector3(0f, 6.05f, 0f);
        cr.SharedMaterial = new Material("Ceiling") { MainColor = new Color(0.12f, 0.13f, 0.15f) };
        // The slab lies between the key light's direction and the room; casting shadows, it would
        // darken what is below.
        cr.CastShadows = false;
    }

    /// <summary>
    /// One slanting key light gives the shadows; three point lamps add warm and cool colour from
    /// the sides without shadows of their own.
    /// </summary>
    private static void Lights(Transform parent)
    {
        var key = new SceneObject("KeyLight", parent);
        key.Transform.EulerAngles = new Vector3(62f, 30f, 0f);
        var sun = key.AddComponent<Light>();
        sun.Color = new Color(1f, 0.97f, 0.92f);
        sun.Intensity = 0.9f;
        sun.Shadows = true;

        (Vector3 Position, Color Colour)[] points =
        [
            (new Vector3(-4f, 4.5f, -4f), new Color(1f, 0.9f, 0.78f)),
            (new Vector3(4f, 4.5f, 4f), new Color(0.8f, 0.88f, 1f)),
            (new Vector3(4f, 3.5f, -5f), new Color(1f, 0.75f, 0.4f)),
        ];
        foreach (var (position, colour) in points)
        {
            var lamp = new SceneObject("Lamp", parent);
            lamp.Transform.LocalPosition = position;
            var light = lamp.AddComponent<Light>();
            light.Kind = LightKind.Point;
            light.Color = colour;
            light.Intensity = 0.9f;
            // Lamps stand about 7 from the middle of the room, so a range of 12 takes in the
            // turntable and fades out beyond it.
            light.Range = 12f;
            light.Shadows = false;
        }
    }

    /// <summary>Turns its object about the vertical axis at a steady speed.</summary>
    /// <summary>
    /// Turns the car slowly; on the licence-plate page it comes round to show its back plate to the camera and holds
    /// there, and afterwards turns on from where it stopped.
    /// </summary>
    public sealed class Turntable : Behaviour
    {
        /// <summary>How quickly the car comes round to its plate (a fraction of the remaining turn per second).</summary>
        private const float TurnToPlate = 3f;

        /// <summary>How near the camera comes to read the plate, in metres from the car's middle.</summary>
        private const float PlateCloseUp = 6.8f;

        /// <summary>
        /// Heading in degrees, carried from frame to frame by both ways of turning; this is why the
        /// car goes on from where the plate page left it.
        /// </summary>
        private float _angle;
        /// <summary>
        /// Looked up in Update and then kept, since Build creates the turntable before the camera.
        /// </summary>
        private GarageCamera? _camera;

        public float DegreesPerSecond { get; set; } = TurntableSpeed;

        /// <summary>The car's heading on the turntable, in degrees.</summary>
        public float Angle => _angle;

        protected override void Update()
        {
            // Searches again each frame until a camera turns up; until then the car just keeps
            // turning, even on the plate page.
            _camera ??= SceneObject.FindObjectOfType<GarageCamera>();
            bool plate = PlatePageShown();
            if (_camera != null)
            {
                // Written every frame, so leaving the plate page clears the distance with null and
                // lifts the close-up without any separate event.
                _camera.CloseUpDistance = plate ? PlateCloseUp : null;
            }

            if (plate && _camera is { } camera)
            {
                // The camera looks along its yaw from behind; the car's back faces it at the same heading.
                float goal = camera.Transform.EulerAngles.Y;
                // Moves a share of the shortest remaining turn, so it slows as it arrives. From
                // 350 towards 10 the difference is 20; at 60 frames a second the share is 0.05,
                // giving 351. The clamp makes a frame longer than a third of a second land on the
                // goal instead of swinging past it.
                _angle += MathUtil.DeltaAngle(_angle, goal) * MathUtil.Clamp01(TurnToPlate * Time.DeltaTime);
            }
            else
            {
                // At 6 degrees a second a full round takes a minute, whatever the frame rate.
                _angle += DegreesPerSecond * Time.DeltaTime;
            }

            // Keeps the number small so that long sessions lose no precision. The remainder keeps
            // its sign, so Angle can be negative after a turn backwards to the plate.
            _angle %= 360f;
            // Sets the whole local rotation from the angle, so any other rotation given to this
            // object is overwritten on the next frame.
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathUtil.Deg2Rad * _angle);
        }

        /// <summary>
        /// The order matters: the screen is asked for after the manager is known to exist and to be
        /// initialised. A missing screen, a hidden one or another garage page gives false, and the
        /// car keeps its steady turn.
        /// </summary>
        private static bool PlatePageShown()
            => UisManager.Exists && UisManager.IsInitialized
                && UisManager.Get<Game.Screens.GarageScreen>() is { StateVisible: true, CurrentState: Game.Screens.GarageScreen.GarageState.CustomLicense };
    }
}
