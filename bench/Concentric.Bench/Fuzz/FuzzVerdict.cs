namespace Concentric.Bench.Fuzz;

/// <summary>What a parser made of one input: taken, refused, or taken although it should not have been.</summary>
internal readonly record struct FuzzVerdict(bool Accepted, string? Wrong)
{
    public static readonly FuzzVerdict Rejected = new(false, null);

    public static readonly FuzzVerdict Taken = new(true, null);

    public static FuzzVerdict WrongAcceptance(string why) => new(true, why);
}
