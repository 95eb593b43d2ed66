namespace Game.Core;

/// <summary>One named value of the global table: what a pick-up or scoring event is worth.</summary>
public class GlobalConfigElement
{
    public GlobalConfigElement(string id, int coins, int score, int secondsToAdd)
    {
        ID = id;
        Coins = coins;
        Score = score;
        SecondsToAdd = secondsToAdd;
    }

    public string ID { get; set; }

    public int Coins { get; set; }

    public int Score { get; set; }

    public int SecondsToAdd { get; set; }
}
