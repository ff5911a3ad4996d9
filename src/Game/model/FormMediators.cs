using Pondrel.Game.Framework;

namespace Pondrel.Game.Model;

/// <summary>The mediators that forms register under their screen's name.</summary>
public static class FormMediators
{
    /// <summary>Removes the form's mediator, unless a newer copy of the form has taken the name meanwhile.</summary>
    public static void RemoveMediatorOf(BaseUIForm form, string mediatorName)
    {
        var facade = ApplicationFacade.Current;
        if (facade.RetrieveMediator(mediatorName) is { } m && ReferenceEquals(m.ViewComponent, form)) facade.RemoveMediator(mediatorName);
    }
}
