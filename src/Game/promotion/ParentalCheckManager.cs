using System.Globalization;
using Blockwalk.Engine;
using Blockwalk.Game.Lines;

namespace Blockwalk.Game.Promotion;

/// <summary>
/// The parental gate: a small sum with numbered answers, a new one each time the panel is shown.
/// The right answer opens the stored address in the browser; a wrong one closes the panel.
/// </summary>
public class ParentalCheckManager : Component
{
    public string urlTarget = "";
    public UIText? question;
    public UIText[] answer = Array.Empty<UIText>();
    private int idGoodAnswers;

    /// <summary>
    /// When set, the gate guards this instead of an address (the grown-ups' corner): a right answer puts the gate
    /// away and runs it.
    /// </summary>
    public Action? onGoodAnswer;

    /// <summary>The position of the right answer in <see cref="answer"/> (for the scene's own checks).</summary>
    internal int GoodAnswer => idGoodAnswers;

    protected override void OnEnable() => CreateAnswers();

    /// <summary>Makes a new question and fills the answer labels.</summary>
    public void CreateAnswers()
    {
        int a = GameRandom.Range(10, 19);
        int b = GameRandom.Range(1, 10);
        idGoodAnswers = GameRandom.Range(0, answer.Length);
        string sign;
        int result;
        switch (GameRandom.Range(0, 3))
        {
            case 0:
                sign = "+";
                result = a + b;
                break;
            case 1:
                sign = "-";
                result = a - b;
                break;
            default:
                sign = "x";
                result = a * b;
                break;
        }
        // Wrong answers are distinct numbers from 1 to 49; with at most 49 buttons one can always be found.
        var written = new int[answer.Length];
        for (int i = 0; i < answer.Length; i++)
        {
            int value;
            if (i == idGoodAnswers) value = result;
            else
            {
                do value = GameRandom.Range(1, 50);
                while (value == result || Array.IndexOf(written, value, 0, i) >= 0);
            }
            written[i] = value;
            if (answer[i] is UIText label) label.Text = value.ToString(CultureInfo.InvariantCulture);
        }
        string text = ParentalGateLine.Question(a, sign, b);
        if (question is not null) question.Text = text;
        Log.Debug(ParentalGateLine.Format(a, sign, b, written));
    }

    /// <summary>Bound to answer button <paramref name="id"/>: the right one opens the address, a wrong one closes the panel.</summary>
    public void ButtonAnswer(int id)
    {
        if (id == idGoodAnswers && onGoodAnswer is not null)
        {
            Log.Debug(ParentalGateLine.Right);
            GameObject.SetActive(false);
            onGoodAnswer();
        }
        else if (id == idGoodAnswers)
        {
            // The panel stays, question unchanged, so a grown-up whose browser did not come up can try again.
            if (Application.OpenUrl(urlTarget)) Log.Info(PromotionPageLine.Format(AdsLink.Printable(urlTarget)));
            else Log.Warning("Promotion page could not be opened: " + AdsLink.Printable(urlTarget));
        }
        else
        {
            Log.Debug(ParentalGateLine.Wrong);
            GameObject.SetActive(false);
        }
    }
}
