using System.Numerics;
using Haulmark.Engine;
using Haulmark.Vehicles;
using Haulmark.Game.Hud;

namespace Haulmark.Game;

/// <summary>
/// The level's on-screen pedals and gear buttons: brake in the bottom-left corner, gas in the bottom-right with
/// the two gear buttons stacked beside it, below the dashboard's speedometer at the right edge. Pressing and releasing a pedal and clicking a gear button deliver the roster's
/// pedal and gear messages.
/// </summary>
public static class TouchPedals
{
    /// <summary>Node name of the panel holding the four controls.</summary>
    public const string PANEL = "TouchPedals";

    /// <summary>Node names of the controls, as scripts press them.</summary>
    public const string GAS = "GasPedal", BRAKE = "BrakePedal", GEAR_UP = "GearUpButton", GEAR_DOWN = "GearDownButton";

    private static readonly Vector2 PedalSize = new(150f, 210f);
    private static readonly Vector2 GearSize = new(110f, 70f);
    private const float Margin = 28f;

    /// <summary>Builds the panel whose controls send their messages to <paramref name="roster"/>'s node.</summary>
    public static Node Create(VehicleController roster)
    {
        // A plain node: its controls are placed in the window's rectangle.
        var panel = new Node(PANEL);

        Pedal(panel, BRAKE, "BRAKE", new Vector2(0f, 1f), new Vector2(Margin, -Margin), PedalSize, roster.Node,
            nameof(VehicleController.OnButtonBreakDown), nameof(VehicleController.OnButtonBrakeUp), null,
            Palette.Stop.WithAlpha(0.55f));
        Pedal(panel, GAS, "GAS", new Vector2(1f, 1f), new Vector2(-Margin, -Margin), PedalSize, roster.Node,
            nameof(VehicleController.OnButtonGasDown), nameof(VehicleController.OnButtonGasUp), null,
            Palette.Go.WithAlpha(0.55f));
        // Left of the gas pedal, bottom-aligned with it: the dials of the dashboard fill the middle of both edges.
        float gearX = -Margin - PedalSize.X - 16f;
        Pedal(panel, GEAR_DOWN, "GEAR -", new Vector2(1f, 1f), new Vector2(gearX, -Margin), GearSize, roster.Node,
            null, null, nameof(VehicleController.OnButtonGearDownClicked), Palette.Ink.WithAlpha(0.6f));
        Pedal(panel, GEAR_UP, "GEAR +", new Vector2(1f, 1f), new Vector2(gearX, -Margin - GearSize.Y - 12f), GearSize,
            roster.Node, null, null, nameof(VehicleController.OnButtonGearUpClicked), Palette.Ink.WithAlpha(0.6f));
        return panel;
    }

    private static void Pedal(Node panel, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Node target, string? press, string? release, string? click, Color colour)
    {
        var node = new Node(name, panel);
        var button = node.AddComponent<UiButton>();
        button.Place(anchor, position, size);
        button.Color = colour;
        button.PressedTint = new Color(1.4f, 1.4f, 1.4f, 1.3f);
        button.Target = target;
        button.PressMessage = press;
        button.ReleaseMessage = release;
        button.ClickMessage = click;
        var label = new Node("Caption", node).AddComponent<UiLabel>();
        label.StretchToParent();
        label.RaycastTarget = false;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Text = caption;
        label.FontSize = 24;
        label.Color = Palette.Paper.WithAlpha(0.9f);
    }
}
