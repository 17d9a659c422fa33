using System.Text;
using Pipewright.Engine;

namespace Pipewright.Game.Level;

/// <summary>Holds the values of a stepped counting animation of a label; it does not animate yet.</summary>
public class CounterAnimationWithStep
{
    readonly int _start;
    readonly int _end;
    readonly int _time;
    readonly StringBuilder _builder = new();
    readonly UiText _text;

    public CounterAnimationWithStep(int start, int end, int step, UiText text)
    {
        _start = start;
        _end = end;
        _time = step;
        _text = text;
    }

    public int Start => _start;
    public int End => _end;
    public int Step => _time;
    public UiText Text => _text;

    public void UpdateStep() { }
}
