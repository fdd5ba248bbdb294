using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>The practice sign of the training level: a 3-second look shows what to do next.</summary>
public sealed class Practicegaze : GazeTarget
{
    public const string Congratulations =
        "Congratulations, you can now choose things in this world. Now you have two choices. If you suffer from motion sickness, or understand how to choose things, we suggest you look behind you for the Skip Level sign. Otherwise look for a small sign to your right: Teleport to the Vehicles. Look at it for around 3 seconds to teleport to the vehicles";

    public Label? MyText;

    public Practicegaze() : base(GazeDwell.Standard(3)) { }

    protected override void Act()
    {
        if (MyText is not null) MyText.text = Congratulations;
    }
}
