namespace Game.Tests;

/// <summary>A generator that plays back given doubles and counts what it is asked for.</summary>
internal sealed class ScriptedRandom(params double[] doubles) : Random
{
    private int _next;
    public int Draws { get; private set; }

    protected override double Sample()
    {
        Draws++;
        return doubles[_next++ % doubles.Length];
    }

    public override double NextDouble() => Sample();
    public override int Next(int maxValue) => (int)(Sample() * maxValue);
    public override int Next(int minValue, int maxValue) => minValue + (int)(Sample() * (maxValue - minValue));
}
