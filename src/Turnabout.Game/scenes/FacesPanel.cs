/*
 * Passes SwitchPanel two rows whose toggles and tap actions belong to FaceOptions, then raises or
 * lowers the built panel by name through PanelStack.
 */
using System.Numerics;
using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>The card-face switches, opened from the settings panel: four colours and large corners.</summary>
public static class FacesPanel
{
    public const string Name = "FacesPanel";

    public static void Build(Node canvas)
    {
        SwitchPanel.Build(canvas, Name, "Card faces", close,
            ("FourColourRow", FaceOptions.FourColourToggle, "Four colours (clubs green, diamonds blue)", FaceOptions.toggleFourColour),
            ("LargeCornersRow", FaceOptions.LargeCornersToggle, "Large corners", FaceOptions.toggleLargeCorners));
        // Comes after the rows are built, since it shows their state; open only raises the panel
        // and does not refresh them.
        FaceOptions.showToggles();
    }

    public static bool isOpen() => Tree.IsRaised(Name);

    public static void open() => PanelStack.raise(Name);

    public static void close() => PanelStack.lower(Name);
}
