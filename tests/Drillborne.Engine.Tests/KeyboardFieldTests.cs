using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>Text fields in the keyboard's order: reached by Tab and the arrows, typed into while focused, never focused unasked.</summary>
public sealed class KeyboardFieldTests
{
    private sealed class Form : KeyScreen
    {
        public readonly InputField Email, Password;
        public readonly Button Sign, Close;

        public Form()
        {
            // Made first, so the fields lead the draw order.
            Email = Field("email", new Vector2(360, 900));
            Password = Field("password", new Vector2(360, 780));
            Sign = Button("sign", new Vector2(360, 640));
            Close = Button("close", new Vector2(360, 500));
        }

        private InputField Field(string name, Vector2 at)
        {
            var f = Rig.Object(name, new Vector3(at, 0)).AddComponent<InputField>();
            f.size = new Vector2(400, 64);
            return f;
        }

        /// <summary>Enter as the desktop reports it: a submit that is also the press key.</summary>
        public void Enter() => Frame(i => { i.Submit(); i.Activate(); });

        /// <summary>Space as the desktop reports it: a typed space that is also the press key.</summary>
        public void Space() => Frame(i => { i.Type(" "); i.Activate(); });
    }

    [Fact]
    public void Tab_reaches_the_fields_in_draw_order_and_the_focused_one_takes_the_typing()
    {
        var f = new Form();
        f.Frame(i => i.Type("lost"));
        // The screen opens on its first button, not on the field ahead of it.
        Assert.Same(f.Sign, f.Focused);
        Assert.Null(f.Rig.World.Ui.Focused);

        f.Frame(i => i.StepFocus(1));
        f.Frame(i => i.StepFocus(1));
        Assert.Same(f.Email, f.Focused);
        Assert.Same(f.Email, f.Rig.World.Ui.Focused);
        f.Frame(i => i.Type("ann@example.com"));
        f.Frame(i => i.StepFocus(1));
        f.Frame(i => i.Type("pw"));
        f.Frame(i => i.StepFocus(-1));
        f.Frame(i => i.Backspace(4));

        Assert.Equal("ann@example", f.Email.text);
        Assert.Equal("pw", f.Password.text);
        Assert.Empty(f.Target.Calls);
    }

    [Fact]
    public void In_a_field_Space_types_Left_and_Right_stay_and_Enter_goes_on_without_pressing()
    {
        var f = new Form();
        f.Frame();
        f.Frame(i => i.Navigate(new Vector2(0, 1)));
        Assert.Same(f.Password, f.Focused);

        f.Frame(i => i.Type("a"));
        f.Space();
        f.Frame(i => { i.Type("b"); i.Navigate(new Vector2(1, 0)); });
        f.Frame(i => i.Navigate(new Vector2(-1, 0)));
        Assert.Equal("a b", f.Password.text);
        Assert.Same(f.Password, f.Focused);

        f.Enter();
        Assert.Same(f.Sign, f.Focused);
        Assert.Empty(f.Target.Calls);
        f.Enter();
        Assert.Equal(new[] { "sign" }, f.Target.Calls);
    }

    [Fact]
    public void A_click_on_a_field_takes_the_typing_and_a_press_elsewhere_gives_the_focus_back_to_a_button()
    {
        var f = new Form();
        f.Frame();
        f.Frame(i => i.Tap(new Vector2(360, 900)));
        Assert.Same(f.Email, f.Focused);
        f.Frame(i => i.Type("x"));

        f.Frame(i => i.Tap(new Vector2(40, 40)));
        f.Frame(i => i.Type("y"));
        Assert.Equal("x", f.Email.text);
        Assert.IsType<Button>(f.Focused);

        // A hidden field gives its typing up the same way.
        f.Frame(i => i.Tap(new Vector2(360, 780)));
        f.Password.gameObject.SetActive(false);
        f.Frame(i => i.Type("z"));
        Assert.IsType<Button>(f.Focused);
        Assert.Equal("", f.Password.text);
    }
}
