using System.Globalization;
using Colvia.Authoring;
using Colvia.Engine;
using QumoTools.RateUs;

namespace Colvia.Game.Tests.RateUs;

/// <summary>Builds the real grown-up check into a world and answers it as a grown-up or a child would.</summary>
public static class GateAnswers
{
    public static ParentalGate Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        RateusManager m = null!;
        world.Build(() => m = RateUsView.Build(world));
        return m.parentalGate;
    }

    public static void Type(ParentalGate gate, int answer)
    {
        ArgumentNullException.ThrowIfNull(gate);
        foreach (var c in answer.ToString(CultureInfo.InvariantCulture))
        {
            gate.PressDigit(c - '0');
        }

        gate.Confirm();
    }

    public static void Right(ParentalGate gate) => Type(gate, gate.Question.A * gate.Question.B);

    /// <summary>Two digits that are not the answer.</summary>
    public static void Wrong(ParentalGate gate) => Type(gate, (gate.Question.A * gate.Question.B) == 99 ? 98 : (gate.Question.A * gate.Question.B) + 1);
}
