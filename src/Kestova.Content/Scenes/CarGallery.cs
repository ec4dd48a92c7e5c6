/*
 * Sets up a scene for looking at car models, with two outcomes chosen by the static CarId when
 * Build runs, so CarId has to be set before the scene is loaded. Register ties Build to the scene
 * name and registers the car models with it. Build lays floor, sun and camera first, then either
 * poses the camera on one car and returns, or lines up the catalogue in two rows and hands the ids
 * to a ThumbnailStrip, whose Start draws the pictures later.
 */
using System.Numerics;
using Kestova.Content.Models;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.Scenes;
using Kestova.Engine.UI;
using Kestova.Game.Cars;
using Kestova.Game.Core;

namespace Kestova.Content.Scenes;

/// <summary>
/// Every car of the catalogue on a showroom floor in the garage light, with each car's thumbnail along the
/// bottom; with <see cref="CarId"/> set, that one car close up instead. For looking at the car models.
/// </summary>
public static class CarGallery
{
    public const string Name = "CarGallery";

    /// <summary>The car shown close up, or 0 for the whole line-up.</summary>
    public static int CarId { get; set; }

    public static void Register()
    {
        SceneManager.Register(Name, Build);
        CarModels.Register();
    }

    public static void Build()
    {
        RenderSettings.Reset();
        RenderSettings.AmbientColor = new Color(0.5f, 0.53f, 0.6f);
        RenderSettings.SkyTop = new Color(0.36f, 0.55f, 0.85f);
        RenderSettings.SkyHorizon = new Color(0.82f, 0.88f, 0.94f);
        // Uses the running game's catalogue if there is one and loads it otherwise; if that gives
        // null, setups is empty and the scene holds just floor, sun, camera and an empty strip.
        var cars = GameConfig.Instance?.Cars ?? CfgCars.Load();
        var setups = cars?.Setups ?? [];

        var floor = new SceneObject("Floor");
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = MeshBuilder.CreatePlane(new Vector2(200f, 200f));
        floorRenderer.SharedMaterial = new Material("Floor") { MainColor = new Color(0.62f, 0.63f, 0.66f) };
        floorRenderer.CastShadows = false;

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(48f, 140f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.9f);
        light.Intensity = 1f;
        light.Shadows = true;

        var camera = new SceneObject("Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 30f;
        // An id that matches no setup leaves close null, so an unknown CarId falls through to the
        // line-up just as 0 is meant to.
        var close = setups.FirstOrDefault(s => s.Id == CarId);
        if (close != null && cars != null)
        {
            CarModels.BuildShowpiece(cars, close, close.DefaultColorId, close.DefaultWindowsId, close.DefaultRimsId, CarModels.Detail());
            var view = CarThumbnails.View(close.Model, 16f / 9f);
            camera.Transform.Position = view.Position;
            camera.Transform.Rotation = view.Rotation;
            return;
        }

        // Two rows, front row nearer the camera.
        var perRow = (setups.Length + 1) / 2;
        // perRow rounds up, so 7 cars stand 4 in front and 3 behind. With no setups it is 0, but
        // the loop body that divides by it is then not entered.
        for (var i = 0; i < setups.Length && cars != null; i++)
        {
            var cs = setups[i];
            var car = CarModels.BuildShowpiece(cars, cs, cs.DefaultColorId, cs.DefaultWindowsId, cs.DefaultRimsId, CarModels.Detail());
            var row = i / perRow;
            var column = i % perRow;
            // Columns are centred on x = 0: with perRow 4 they stand at -4.8, -1.6, 1.6 and 4.8.
            // The second row is 7 further from the camera.
            car.Transform.Position = new Vector3((column - (perRow - 1) / 2f) * 3.2f, 0, row * 7f);
            car.Transform.EulerAngles = new Vector3(0, 215f, 0);
        }

        camera.Transform.Position = new Vector3(0, 9f, -17f);
        // The view direction is taken from the camera's position, so the position must be assigned
        // first.
        camera.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, 0.5f, 3f) - camera.Transform.Position, Vector3.UnitY);
        cam.FieldOfView = 42f;

        var canvas = UiFactory.Canvas("Canvas");
        var strip = canvas.AddComponent<ThumbnailStrip>();
        strip.Ids = setups.Select(s => s.Id).ToArray();
    }

    /// <summary>Puts every car's thumbnail in a row along the bottom once the scene is running.</summary>
    public sealed class ThumbnailStrip : Behaviour
    {
        public int[] Ids { get; set; } = [];

        protected override void Start()
        {
            // Shares a width of 1840 among the cars and keeps the thumbnails' proportions; the Max
            // avoids dividing by zero when there are no ids.
            var size = new Vector2(1840f / Math.Max(1, Ids.Length), 1840f / Math.Max(1, Ids.Length) * CarThumbnails.Height / CarThumbnails.Width);
            for (var i = 0; i < Ids.Length; i++)
            {
                var back = UiFactory.Image(Transform, "Back", new Color(0.06f, 0.1f, 0.18f, 0.6f), Vector2.Zero);
                // Cells start at 40 and step by the full cell width, while the picture is 6
                // smaller, which leaves the gap between neighbours.
                back.RectTransform.Place(new Vector2(0f, 0f), size - new Vector2(6f, 6f), new Vector2(40f + i * size.X, 20f));
                var picture = UiFactory.Image(back.Transform, "Thumb", Color.White, Vector2.Zero);
                picture.RectTransform.Place(new Vector2(0f, 0f), size - new Vector2(6f, 6f), Vector2.Zero);
                picture.Sprite = CarThumbnails.Get(Ids[i]);
            }
        }
    }
}
