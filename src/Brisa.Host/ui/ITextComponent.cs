namespace Brisa.Host.UI;

/// <summary>A text the scripts set by field and format ids with values.</summary>
public interface ITextComponent
{
    void SetText(uint field, uint format, object[] values);
}
