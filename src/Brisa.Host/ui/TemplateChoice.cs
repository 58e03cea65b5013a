using Brisa.Engine.UI.Recycled;

namespace Brisa.Host.UI;

/// <summary>
/// Which template a data item of a list or grid adapter takes: with one template, or one that is not a tip, that
/// one (<see cref="Single"/>); else the scripts choose, and without their callback the last template that is not a tip.
/// </summary>
internal readonly record struct TemplateChoice(string? Single, string Last)
{
    public static TemplateChoice Of(RecycledView kit)
    {
        var templates = kit.Templates;
        if (templates.Count == 1) return new(templates[0].Name, templates[0].Name);
        string head = kit.HeadTipTemplateName, tail = kit.TailTipTemplateName;
        int items = 0;
        string last = "";
        foreach (var t in templates)
        {
            if (t.Name == head || t.Name == tail) continue;
            items++;
            last = t.Name;
        }
        return new(items == 1 ? last : null, last);
    }
}
