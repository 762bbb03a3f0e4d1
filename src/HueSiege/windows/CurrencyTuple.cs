using HueSiege.Platform.UI;
using HueSiege.Player;

namespace HueSiege.Windows;

/// <summary>One currency the wallet display shows, and the label that shows its amount.</summary>
public sealed class CurrencyTuple
{
    internal CurrencyEnum _currencyEnum;
    internal Label? _text;

    public CurrencyTuple()
    {
    }

    public CurrencyTuple(CurrencyEnum currency, Label text)
    {
        _currencyEnum = currency;
        _text = text;
    }

    public CurrencyEnum Currency => _currencyEnum;

    public Label? Text => _text;
}
