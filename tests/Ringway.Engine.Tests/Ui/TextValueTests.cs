using Ringway.Engine.Ui;

namespace Ringway.Engine.Tests.Ui;

public class TextValueTests
{
    [Fact]
    public void Characters_set_without_a_string_read_back_and_copy_as_the_text()
    {
        var template = new SceneObject("Label");
        var text = template.Add<Text>();
        text.Value = "Ring 3 / 12";
        text.Reserve(8); // less room than the string shown, which needs none
        text.SetValue("Front Flip + Air 1.8s"); // longer than the room made: it grows
        Assert.Equal("Front Flip + Air 1.8s", text.Chars.ToString());
        text.SetValue("Score: 500");
        Assert.Equal("Score: 500", text.Value);

        // A string set later wins, and characters set after it show again.
        text.Value = "Ring 3 / 12";
        Assert.Equal("Ring 3 / 12", text.Chars.ToString());
        text.SetValue("720 Spin");
        text.Reserve(64); // keeps what it shows
        Assert.Equal("720 Spin", text.Value);

        var copy = TemplateCopy.Copy(template).Get<Text>()!;
        text.SetValue("Back Flip");
        Assert.Equal("720 Spin", copy.Value);
        Assert.Equal("Back Flip", text.Chars.ToString());
    }
}
