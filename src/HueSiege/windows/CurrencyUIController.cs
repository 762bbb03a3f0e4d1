using System.Globalization;
using HueSiege.Platform.Scenes;
using HueSiege.Player;

namespace HueSiege.Windows;

/// <summary>
/// The wallet display of the heads-up window: one label per shown currency. An amount on its way
/// (a reward whose coins are still to fly in) can be held back: the label shows the wallet less
/// what is held until it lands.
/// </summary>
public sealed class CurrencyUIController : Component
{
    internal List<CurrencyTuple> _tuples = new();
    private readonly Dictionary<CurrencyEnum, int> _amounts = new();
    private readonly Dictionary<CurrencyEnum, int> _heldBack = new();

    public IReadOnlyList<CurrencyTuple> Tuples => _tuples;

    /// <summary>The labels of a wallet built in code.</summary>
    internal void Configure(params CurrencyTuple[] tuples) => _tuples.AddRange(tuples);

    /// <summary>Shows <paramref name="amount"/>, less what is held back, on the first label of <paramref name="currency"/>; a currency without one is not shown.</summary>
    public void SetCurrency(CurrencyEnum currency, int amount)
    {
        _amounts[currency] = amount;
        Show(currency);
    }

    /// <summary>Holds <paramref name="amount"/> of the currency back from the label from now on (replacing an earlier hold), until it lands.</summary>
    public void HoldBack(CurrencyEnum currency, int amount)
    {
        _heldBack[currency] = Math.Max(amount, 0);
        Show(currency);
    }

    /// <summary>Lets <paramref name="amount"/> of what is held back reach the label.</summary>
    public void Land(CurrencyEnum currency, int amount)
    {
        _heldBack[currency] = Math.Max(HeldBack(currency) - Math.Max(amount, 0), 0);
        Show(currency);
    }

    /// <summary>How much of the currency the label does not show yet.</summary>
    public int HeldBack(CurrencyEnum currency) => _heldBack.GetValueOrDefault(currency);

    private void Show(CurrencyEnum currency)
    {
        if (!_amounts.TryGetValue(currency, out int amount))
        {
            return;
        }

        for (int i = 0; i < _tuples.Count; i++)
        {
            if (_tuples[i].Currency == currency)
            {
                if (_tuples[i].Text is { } text)
                {
                    text.Text = Math.Max(amount - HeldBack(currency), 0).ToString(CultureInfo.InvariantCulture);
                }

                return;
            }
        }
    }
}
