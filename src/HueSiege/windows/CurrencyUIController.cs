using System.Globalization;
using HueSiege.Platform.Scenes;
using HueSiege.Player;

namespace HueSiege.Windows;

/// <summary>The wallet display of the heads-up window: one label per shown currency.</summary>
public sealed class CurrencyUIController : Component
{
    internal List<CurrencyTuple> _tuples = new();

    public IReadOnlyList<CurrencyTuple> Tuples => _tuples;

    /// <summary>The labels of a wallet built in code.</summary>
    internal void Configure(params CurrencyTuple[] tuples) => _tuples.AddRange(tuples);

    /// <summary>Shows <paramref name="amount"/> on the first label of <paramref name="currency"/>; a currency without one is not shown.</summary>
    public void SetCurrency(CurrencyEnum currency, int amount)
    {
        for (int i = 0; i < _tuples.Count; i++)
        {
            if (_tuples[i].Currency == currency)
            {
                if (_tuples[i].Text is { } text)
                {
                    text.Text = amount.ToString(CultureInfo.InvariantCulture);
                }

                return;
            }
        }
    }
}
