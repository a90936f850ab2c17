namespace Concentric.Engine;

/// <summary>Small solid marks that tell things apart without colour; each fills its centre, so it can be probed there.</summary>
public enum SymbolShape
{
    Dot = 0,
    Bar = 1,
    Triangle = 2,
    Square = 3,
    Cross = 4,
    Star = 5,
    Diamond = 6,
}
