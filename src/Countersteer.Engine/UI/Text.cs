using System.Globalization;

namespace Countersteer.Engine.UI;

public enum TextAlign { Left, Centre, Right }

/// <summary>A line of text in the element's colour, placed in its rectangle. Does not catch the pointer unless asked.</summary>
public class Text : UiElement
{
    private string _value = "";
    // Numbers shown every frame are written here instead of into a new string.
    private readonly char[] _chars = new char[32];
    private int _charCount = -1;

    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize = 32;
    public TextAlign Align = TextAlign.Centre;

    public Text() => BlocksPointer = false;

    /// <summary>The text. Reading it after <see cref="SetNumber"/> builds a string once; the painter reads <see cref="Chars"/>.</summary>
    public string Value
    {
        get
        {
            if (_charCount >= 0)
            {
                _value = new string(_chars, 0, _charCount);
                _charCount = -1;
            }
            return _value;
        }
        set
        {
            _value = value ?? "";
            _charCount = -1;
        }
    }

    /// <summary>What to draw, without building a string.</summary>
    public ReadOnlySpan<char> Chars => _charCount >= 0 ? _chars.AsSpan(0, _charCount) : _value.AsSpan();

    /// <summary>Shows an integer in plain decimal after an optional prefix, allocating nothing.</summary>
    public void SetNumber(int number, string prefix = "")
    {
        prefix.AsSpan().CopyTo(_chars);
        number.TryFormat(_chars.AsSpan(prefix.Length), out var written, default, CultureInfo.InvariantCulture);
        _charCount = prefix.Length + written;
    }

    /// <summary>Shows what another text shows, allocating nothing.</summary>
    public void CopyFrom(Text other)
    {
        if (other._charCount < 0)
        {
            Value = other._value;
            return;
        }
        other._chars.AsSpan(0, other._charCount).CopyTo(_chars);
        _charCount = other._charCount;
    }
}
