using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Scenes;
using Kestova.Engine.Text;
using Kestova.Engine.UI;

namespace Kestova.Content.Scenes;

/// <summary>
/// The scene shown until the game's own first scene takes over: a lit ground, a box
/// with its shadow, a small blue ball on the right (+x) side, the sun, and a camera
/// that starts behind the box looking along +z and slowly circles it.
/// </summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build()
    {
        RenderSettings.Reset();
        RenderSettings.AmbientColor = new Color(0.42f, 0.45f, 0.52f);

        var ground = new SceneObject("Ground");
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = MeshBuilder.CreatePlane(new Vector2(60f, 60f));
        groundRenderer.SharedMaterial = new Material("Ground") { MainColor = new Color(0.42f, 0.55f, 0.36f) };
        groundRenderer.CastShadows = false;

        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0f, 1f, 0f);
        var boxRenderer = box.AddComponent<MeshRenderer>();
        boxRenderer.Mesh = MeshBuilder.CreateBox(new Vector3(2f, 2f, 2f));
        boxRenderer.SharedMaterial = new Material("Box") { MainColor = new Color(0.85f, 0.36f, 0.16f) };

        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(4f, 0.75f, 0f);
        var ballRenderer = ball.AddComponent<MeshRenderer>();
        ballRenderer.Mesh = MeshBuilder.CreateSphere(0.75f, 32);
        ballRenderer.SharedMaterial = new Material("Ball", ShaderKind.Reflective) { MainColor = new Color(0.12f, 0.25f, 0.85f) };
        ballRenderer.SharedMaterial.SetColor("_ReflectColor", new Color(0.35f, 0.35f, 0.35f, 0.35f));

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.0f;

        var camera = new SceneObject("Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().FieldOfView = 50f;
        camera.AddComponent<OrbitCamera>();

        // A title plate over the picture: the interface layer drawn after the 3D view.
        var canvas = UiFactory.Canvas("Canvas");
        var plate = UiFactory.Image(canvas.Transform, "TitlePlate", new Color(0.05f, 0.07f, 0.12f, 0.7f), Vector2.Zero);
        plate.RectTransform.Place(new Vector2(0f, 1f), new Vector2(560f, 120f), new Vector2(48f, -48f));
        var title = UiFactory.Label(plate.Transform, "Title", "Kestova", 72f);
        title.HorizontalAlignment = HorizontalTextAlignment.Center;
        title.VerticalAlignment = VerticalTextAlignment.Middle;
        title.Color = new Color(1f, 0.86f, 0.35f);

        // Where the host can draw snapshots, the plate carries a small picture of the ball.
        var icon = UiFactory.Image(plate.Transform, "BallIcon", Color.White, Vector2.Zero);
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(100f, 100f), new Vector2(16f, 0f));
        icon.SceneObject.SetActive(false);
        ball.AddComponent<BallIcon>().Icon = icon;
    }

    /// <summary>Draws its object into a small picture on the first frame and shows it on the title plate.</summary>
    public sealed class BallIcon : Behaviour
    {
        public Image? Icon { get; set; }

        protected override void Start()
        {
            var picture = new Texture(128, 128, "BallIcon") { GenerateMipmaps = false };
            var view = SnapshotView.LookingAt(Transform.Position + new Vector3(0f, 1.2f, -3f), Transform.Position, 32f);
            if (Icon is not null && Snapshot.TryRender(SceneObject, view, picture))
            {
                Icon.Sprite = new Sprite(picture);
                Icon.SceneObject.SetActive(true);
            }
        }
    }

    /// <summary>Circles the origin slowly, always looking at the box.</summary>
    public sealed class OrbitCamera : Behaviour
    {
        public float DegreesPerSecond { get; set; } = 6f;

        public float Radius { get; set; } = 13f;

        public float Height { get; set; } = 6f;

        private float _angle;

        protected override void Awake() => Place();

        protected override void LateUpdate()
        {
            _angle += DegreesPerSecond * Time.DeltaTime;
            Place();
        }

        private void Place()
        {
            // Angle 0 puts the camera on the -z side looking along +z.
            var (sin, cos) = MathF.SinCos(_angle * MathUtil.Deg2Rad);
            Transform.Position = new Vector3(sin * -Radius, Height, cos * -Radius);
            Transform.LookAt(new Vector3(0f, 1f, 0f));
        }
    }
}
