using System.Globalization;
using Tessera.Engine;

/// <summary>
/// A label that shows one of the game's prices when its screen starts, as plain decimal text set into
/// <see cref="format"/> ("{0}" alone by default), so a changed price shows everywhere it is named.
/// </summary>
public abstract class PriceText : Component
{
    public string format = "{0}";

    protected abstract int Price { get; }

    protected override void Start() => Show();

    /// <summary>Puts a <typeparamref name="T"/> on <paramref name="label"/> with <paramref name="format"/>; the label shows it at once.</summary>
    public static void On<T>(Text label, string format) where T : PriceText, new()
    {
        ArgumentNullException.ThrowIfNull(label);
        T price = label.gameObject.AddComponent<T>();
        price.format = format;
        price.Show();
    }

    private void Show() =>
        GetComponent<Text>()!.text = string.Format(CultureInfo.InvariantCulture, format, Price.ToString(CultureInfo.InvariantCulture));
}

public sealed class HintPriceText : PriceText
{
    protected override int Price => Prices.Current.HintPrice;
}

public sealed class MattaPriceText : PriceText
{
    protected override int Price => Prices.Current.MattaPrice;
}

public sealed class RateUPPriceText : PriceText
{
    protected override int Price => Prices.Current.RateUPPrice;
}

public sealed class DailyRetryPriceText : PriceText
{
    protected override int Price => Prices.Current.DailyRetryPrice;
}

public sealed class PastDailyPriceText : PriceText
{
    protected override int Price => Prices.Current.PastDailyPrice;
}
