using Tessera.Engine;

/// <summary>The rule pages' pictures show what the board rules do.</summary>
public sealed class RulePictureTests
{
    private readonly HeadlessHost host = new(seed: 2);

    /// <summary>Each picture's pair is joined (or not) by the connection rule with the turns its caption names.</summary>
    [Theory]
    [InlineData("Pictures2/Pair", true, 0)]
    [InlineData("Pictures3/OneTurn", true, 1)]
    [InlineData("Pictures3/TwoTurns", true, 2)]
    [InlineData("Pictures4/Outside", true, 2)]
    [InlineData("Pictures4/Blocked", false, -1)]
    [InlineData("Pictures5/Last", true, 1)]
    [InlineData("Pictures6/Gravity/Before", true, 0)]
    [InlineData("Pictures6/Frame", false, -1)]
    public void EachPictureShowsItsRule(string path, bool connects, int turns)
    {
        GameComposition.Register(GameScenes.Rule);
        host.LoadScene(0);
        host.RunUntil(() => host.Find("RuleScreen") is not null);
        GameObject card = host.Find("RuleScreen")!.FindChild("Card")!;
        RulePicture.Shown shown = card.FindChild(path)!.GetComponent<RulePicture.Shown>()!;
        Assert.Equal((connects, turns), (shown.connects, shown.turns));
        Assert.Equal(connects ? turns + 1 : 0, card.FindChild(path + "/Board")!.Children.Count(c => c.name == "Line"));
    }
}
