/*
 * Builds all driving controls under one holder and returns the widget that owns them. Most follow
 * the same steps: make a node with an image as touch area, switch it off, add the input component,
 * fill in its references, then switch it on again. That way a component first becomes active with
 * its references in place. At the end the finished inputs are wired to the DesktopDriveInput, and
 * the wheel and tilt objects to the widget.
 */
using System.Numerics;
using Kestova.Content.Art;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.CrossPlatformInput.Solutions;
using Kestova.Game.Interface;
using static Kestova.Content.Layouts.Gameplay.RunLook;

namespace Kestova.Content.Layouts.Gameplay;

/// <summary>The driving controls: the wheel (or the tilt indicator), both pedals, the shifter, the camera pad and the gesture surface behind them.</summary>
internal static class ControllersLayout
{
    public static GameControllersWidget Build(Transform root)
    {
        var holder = Holder(root, "GameControllersWidget");
        var widget = holder.AddComponent<GameControllersWidget>();
        var t = holder.Transform;

        // Must stay the first child: the controls created after it lie on top and get their
        // touches first, and the surface takes what is left.
        var surface = Holder(t, "DragDetector");
        var surfaceImage = surface.AddComponent<Image>();
        // Fully transparent, yet the image is still needed to give the surface an area that can be
        // touched.
        surfaceImage.Color = new Color(1f, 1f, 1f, 0f);
        surface.AddComponent<DragDetector>();

        // Steering wheel: the touch square, the wheel picture inside it.
        var wheelObj = Node(t, "SteeringWheel", Vector2.Zero, SteeringWheelInput.StandardSize, SteeringWheelInput.StandardPositionL, new Vector2(0.5f, 0.5f));
        var hit = wheelObj.AddComponent<Image>();
        hit.Color = new Color(1f, 1f, 1f, 0f);
        var wheelPicture = Picture(wheelObj.Transform, "Wheel", new Vector2(0.5f, 0.5f), SteeringWheelInput.StandardImageSize, Vector2.Zero, GameplayArt.Wheel);
        // Switched off before the component is added, so that it does not become active while its
        // image and transforms are still null. Keep the assignments between the two SetActive
        // calls.
        wheelObj.SetActive(false);
        var wheel = wheelObj.AddComponent<SteeringWheelInput>();
        wheel._image = wheelPicture;
        wheel._rectTans = wheelObj.RectTransform;
        wheel._imageRectTans = wheelPicture.RectTransform;
        wheelObj.SetActive(true);

        // Tilt: a track with an indicator that moves with the tilt.
        var tiltObj = Node(t, "Tilt", Vector2.Zero, new Vector2(300f, 120f), new Vector2(220f, 140f), new Vector2(0.5f, 0.5f));
        var track = Panel_(tiltObj.Transform, "Track", new Vector2(0.5f, 0.5f), new Vector2(300f, 16f), Vector2.Zero, new Color(1f, 1f, 1f, 0.35f), 8f);
        track.RaycastTarget = false;
        var knob = Picture(tiltObj.Transform, "Knob", new Vector2(0.5f, 0.5f), new Vector2(96f, 96f), Vector2.Zero, GameplayArt.TiltKnob);
        // Unlike the other controls, the tilt object is not switched on again. It occupies the
        // wheel's side of the screen and waits hidden until it is activated through the widget's
        // reference.
        tiltObj.SetActive(false);
        var tilt = tiltObj.AddComponent<GyroscopeInput>();
        tilt._knob = knob.RectTransform;

        // Accelerator, laid out at the bottom corner on the pedal side.
        var gasObj = Node(t, "Accelerator", new Vector2(1f, 0f), AcceleratorSmoothPedalInput.StandardSize, AcceleratorSmoothPedalInput.StandardPositionR, new Vector2(0.5f, 0f));
        var gasHit = gasObj.AddComponent<Image>();
        gasHit.Color = new Color(1f, 1f, 1f, 0f);
        var gasPicture = Picture(gasObj.Transform, "Pedal", new Vector2(0.5f, 0f), AcceleratorSmoothPedalInput.StandardImageSize, new Vector2(-10f, 20f), GameplayArt.Accelerator);
        // With the pivot on the bottom edge, scaling or resizing the picture keeps its foot in
        // place and moves only the top.
        gasPicture.RectTransform.Pivot = new Vector2(0.5f, 0f);
        var suggestion = Text(gasObj.Transform, "Suggestion", new Vector2(0.5f, 1f), new Vector2(260f, 50f), new Vector2(-10f, 40f), Caption, bold: true, color: Accent);
        suggestion.Text = "▲";
        gasObj.SetActive(false);
        var gas = gasObj.AddComponent<AcceleratorSmoothPedalInput>();
        gas._image = gasPicture;
        gas._rectTans = gasObj.RectTransform;
        gas._imageRectTans = gasPicture.RectTransform;
        // The input gets the hint as an object, so it can show or hide the arrow above the pedal
        // as a whole.
        gas._suggestion = suggestion.SceneObject;
        gasObj.SetActive(true);

        // Anchored to the bottom right like the accelerator, 245 to the left of the corner, but
        // pivoted at its centre. Its position is fixed here, while the accelerator takes its from
        // its input class.
        var brakeObj = Node(t, "Brake", new Vector2(1f, 0f), BrakePedalInput.StandardSize, new Vector2(-245f, 90f), new Vector2(0.5f, 0.5f));
        var brakeHit = brakeObj.AddComponent<Image>();
        brakeHit.Color = new Color(1f, 1f, 1f, 0f);
        var brakePicture = Picture(brakeObj.Transform, "Pedal", new Vector2(0.5f, 0.5f), BrakePedalInput.StandardImageSize, Vector2.Zero, GameplayArt.Brake);
        brakeObj.SetActive(false);
        var brake = brakeObj.AddComponent<BrakePedalInput>();
        brake._image = brakePicture;
        brake._rectTans = brakeObj.RectTransform;
        brake._imageRectTans = brakePicture.RectTransform;
        brakeObj.SetActive(true);

        var shiftObj = Node(t, "Shifter", new Vector2(1f, 0f), ShifterInput.StandardSize, (ShifterInput.OffsetR + ShifterInput.StandardPositionR), new Vector2(0.5f, 0.5f));
        // The visible gate picture is also the touch area, so no separate transparent image is
        // needed. The lever is a child and moves within the gate.
        var gate = shiftObj.AddComponent<Image>();
        gate.Sprite = GameplayArt.ShifterGate;
        var lever = Picture(shiftObj.Transform, "Lever", new Vector2(0.5f, 0.5f), ShifterInput.StandardStickSize, ShifterInput.StandardStickPosition, GameplayArt.ShifterLever);
        shiftObj.SetActive(false);
        var shifter = shiftObj.AddComponent<ShifterInput>();
        shifter._image = gate;
        shifter._imageStick = lever;
        shifter._rectTans = shiftObj.RectTransform;
        // The gate and the lever each have their own image and transform fields; mixing them up
        // would compile, since the types match.
        shifter._rectTansStick = lever.RectTransform;
        shiftObj.SetActive(true);

        // Anchored to the top right corner, so the negative offsets place its centre 110 in from
        // the right and 300 down.
        var padObj = Node(t, "CameraPad", new Vector2(1f, 1f), CameraControlInput.StandardSize, new Vector2(-110f, -300f), new Vector2(0.5f, 0.5f));
        var pad = padObj.AddComponent<Image>();
        pad.Sprite = GameplayArt.CameraPad;
        var arrows = Picture(padObj.Transform, "Arrows", new Vector2(0.5f, 0.5f), new Vector2(164f, 262f), Vector2.Zero, GameplayArt.CameraArrows);
        padObj.SetActive(false);
        var camera = padObj.AddComponent<CameraControlInput>();
        camera._image = pad;
        camera._arrows = arrows.SceneObject;
        camera._rectTans = padObj.RectTransform;
        padObj.SetActive(true);

        // Comes last because it needs all six inputs. It refers to the same components that the
        // touch controls use, so there is one state for each control whichever way it is driven.
        var keys = holder.AddComponent<DesktopDriveInput>();
        keys._wheel = wheel;
        keys._tilt = tilt;
        keys._accelerator = gas;
        keys._brake = brake;
        keys._shifter = shifter;
        keys._cameraPad = camera;

        // The widget gets whole objects for the wheel and the tilt, which lets it switch between
        // the two ways of steering. The pedals, shifter and camera pad are not passed to it.
        widget._steeringWheel = wheelObj;
        widget._gyroscope = tiltObj;
        widget._steeringWheelInput = wheel;
        return widget;
    }
}
