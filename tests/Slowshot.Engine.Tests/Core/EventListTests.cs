/*
 * Checks that both forms of EventList remove listeners by delegate equality, meaning same method
 * and same target object, by invoking the list and comparing what the handlers wrote to _heard.
 */
using Slowshot.Engine;

namespace Slowshot.Engine.Tests.Core;

public sealed class EventListTests
{
    private readonly List<string> _heard = new();

    [Fact]
    public void RemovingAListener_TakesOffTheFirstEqualOne_EvenWhenMadeAnew()
    {
        var list = new EventList();
        list += Hear;
        list += Other;
        list += Hear;

        // A handler named again is another delegate object, equal to the one signed up.
        list -= Hear;
        list.Invoke();
        Assert.Equal(new[] { "other", "hear" }, _heard);

        // The first removal takes the remaining Hear; the second finds none and changes nothing.
        list -= Hear;
        list -= Hear;
        _heard.Clear();
        list.Invoke();
        Assert.Equal(new[] { "other" }, _heard);
    }

    [Fact]
    public void RemovingAListenerWithAnArgument_TakesOffTheEqualOne_AndLeavesOthersOnOtherObjects()
    {
        var list = new EventList<string>();
        var mine = new EventListTests();
        list.AddListener(Say);
        list.AddListener(mine.Say);
        // Same method on another object, so not equal to this object's Say.
        list.RemoveListener(mine.Say);
        list.Invoke("hi");
        Assert.Equal(new[] { "hi" }, _heard);
        Assert.Empty(mine._heard);
    }

    private void Hear() => _heard.Add("hear");

    private void Other() => _heard.Add("other");

    private void Say(string word) => _heard.Add(word);
}
