/*
 * Tests how LocalizationComponent keeps labels and pictures in step with the current language, and
 * where Localization finds its string tables. The component tests share one scene with a root
 * object; each adds children to it, changes the language and reads the label or image. Some
 * changes show at once and others only after a frame, so the places where Frames is called are
 * part of what is tested. The table tests use a temporary asset folder instead.
 */
using System.Numerics;
using Velvora.Engine.Headless;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation;

namespace Velvora.Game.Tests.Presentation;

/// <summary>Texts and pictures that follow the language, on live scene objects with the repository's tables and art.</summary>
public class LocalizationComponentTests : HeadlessGameTest
{
    private SceneObject _root = null!;

    /// <summary>
    /// Resources are handed over first, since components look up texts and pictures through
    /// Localization. Loading the scene runs the registered builder, which sets _root.
    /// </summary>
    public LocalizationComponentTests()
    {
        Localization.UseResources(Engine.Resources);
        Engine.Scenes.Register("S", (s, _) => _root = s.CreateObject("Root"));
        Engine.Scenes.Load("S");
    }

    private LocalizationComponent LabelWith(string key, string sceneText)
    {
        // Built inactive and then shown, as a scene builder sets the key before the component wakes.
        var o = _root.AddChild("Text" + _root.Children.Count);
        o.SetActive(false);
        o.AddComponent<Label>().Text = sceneText;
        var c = o.AddComponent<LocalizationComponent>();
        c.SetLocalizationParams(key);
        o.SetActive(true);
        // One frame lets the component start; a test would otherwise see the label before its
        // first update.
        Frames(1);
        return c;
    }

    private static string TextOf(LocalizationComponent c) => c.GetComponent<Label>()!.Text;

    [Fact]
    public void A_label_keeps_its_scene_text_until_the_language_changes_then_follows_the_tables()
    {
        // In the default language a label isn't overwritten at start, even though the table has a
        // text for its key. Only a language change replaces it, and returning to the default then
        // gives the table's text, not the scene's. A key without an entry leaves the label alone.
        var c = LabelWith("server_error", "scene text");
        var missing = LabelWith("no_such_key", "kept");
        Assert.Equal("scene text", TextOf(c));
        Localization.SetLanguageCode(LanguageCode.ID);
        Assert.Equal("Server menolak permintaan.", TextOf(c));
        Localization.SetLanguageCode(LanguageCode.DEFAULT);
        Assert.Equal("The server refused the request.", TextOf(c));
        Assert.Equal("kept", TextOf(missing));
    }

    [Fact]
    public void A_label_made_while_indonesian_is_shown_applies_it_when_it_starts()
    {
        Localization.SetLanguageCode(LanguageCode.ID);
        // Here the language is already Indonesian when the component starts, so it can't wait for
        // a change and must replace the scene text itself.
        var c = LabelWith("hall", "HALL OF GODS");
        Assert.Equal("AULA PARA DEWA", TextOf(c));
    }

    [Fact]
    public void Set_sprite_shows_the_variant_of_the_current_language_and_switches_back()
    {
        var o = _root.AddChild("Face");
        var image = o.AddComponent<Image>();
        var c = o.AddComponent<LocalizationComponent>();
        // Makes the object take the picture's own size whenever the variant is swapped, as checked
        // below.
        c.adaptSize = true;
        Frames(1);
        var enable = Engine.Resources.GetSprite("spin_enable");
        o.SetSprite(enable);
        Assert.Equal("spin_enable", image.Sprite!.Name); // default language: the picture itself
        Localization.SetLanguageCode(LanguageCode.ID);
        Assert.Equal("spin_enable_id", image.Sprite!.Name);
        Assert.Equal(image.Sprite.Size, o.Rect.Size); // native size
        // Setting a sprite while Indonesian is active goes through the component, so the base
        // picture is given and its variant shown. The component remembers the base, which lets the
        // default language bring spin_stop back.
        o.SetSprite(Engine.Resources.GetSprite("spin_stop"));
        Assert.Equal("spin_stop_id", image.Sprite!.Name);
        Localization.SetLanguageCode(LanguageCode.DEFAULT);
        Assert.Equal("spin_stop", image.Sprite!.Name);
        o.SetSprite(Engine.Resources.GetSprite("icon_money")); // no Indonesian picture: unchanged
        Localization.SetLanguageCode(LanguageCode.ID);
        Assert.Equal("icon_money", image.Sprite!.Name);
    }

    /// <summary>
    /// The name may carry a folder or already have the _id suffix; both are resolved to the variant
    /// for the language. "spin_enable_id" in the default language gives "spin_enable". An unknown
    /// picture gives null.
    /// </summary>
    [Theory]
    [InlineData(LanguageCode.ID, "spin_enable", "spin_enable_id")]
    [InlineData(LanguageCode.DEFAULT, "spin_enable_id", "spin_enable")]
    [InlineData(LanguageCode.ID, "Machine/spin_stop", "spin_stop_id")]
    [InlineData(LanguageCode.ID, "no_such_picture", null)]
    public void Pictures_are_found_by_language(LanguageCode language, string name, string? found)
    {
        Localization.SetLanguageCode(language);
        Assert.Equal(found, Localization.GetSprite(name)?.Name);
    }

    [Fact]
    public void A_key_pattern_names_the_picture_and_a_forced_refresh_waits_a_frame()
    {
        var o = _root.AddChild("Multiplier");
        var image = o.AddComponent<Image>();
        image.Sprite = Engine.Resources.GetSprite("link_title");
        var c = o.AddComponent<LocalizationComponent>();
        // The {0} is filled with the name of the picture on the image, so link_title becomes
        // Machine/link_title and the language then picks link_title_id.
        c.SetLocalizationParams("Machine/{0}");
        Frames(1);
        Assert.Equal("link_title", image.Sprite!.Name);
        Localization.SetLanguageCode(LanguageCode.ID);
        Assert.Equal("link_title_id", image.Sprite!.Name);
        // Writing to the image directly bypasses the component, so the base picture stays until
        // the refresh. The forced refresh only takes effect on the next frame, unlike a language
        // change, which applies at once.
        image.Sprite = Engine.Resources.GetSprite("link_title");
        o.DispatchOnLocalizationChanged();
        Assert.Equal("link_title", image.Sprite!.Name);
        Frames(1);
        Assert.Equal("link_title_id", image.Sprite!.Name);
    }

    [Fact]
    public void A_destroyed_component_stops_listening()
    {
        int before = Localization.ListenerCount;
        var c = LabelWith("hall", "x");
        Assert.Equal(before + 1, Localization.ListenerCount);
        // No frame passes before the count is read, so destroying must unsubscribe at once. A
        // listener left behind would keep the component referenced and be called for a dead
        // object.
        c.Object.Destroy();
        Assert.Equal(before, Localization.ListenerCount);
    }

    [Fact]
    public void A_new_text_with_adapt_size_lays_out_its_parent_on_the_next_frame()
    {
        var row = _root.AddChild("Row");
        row.Rect.SizeDelta = new Vector2(1000, 60);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        var icon = row.AddChild("Icon");
        icon.Rect.SizeDelta = new Vector2(50, 50);
        var text = row.AddChild("Text");
        var label = text.AddComponent<Label>();
        label.AutoSize = AutoSize.Width;
        var c = text.AddComponent<LocalizationComponent>();
        c.adaptSize = true;
        // Lets the first layout settle, so the next frame shows only the effect of the new text.
        Frames(2);
        c.text = "a much longer text than before";
        Frames(1);
        // The label took its new width and the group placed the row with it before the frame was drawn.
        Assert.Equal(label.PreferredSize.X, text.Rect.Size.X, 1);
        // Compares right edges. The icon takes 50 and the text follows without a gap; with a pivot
        // of 0.5 the text's position is 50 + w/2, and adding w/2 gives 50 + w. The last argument
        // allows for rounding to one decimal.
        Assert.Equal(50 + label.PreferredSize.X, text.Rect.AnchoredPosition.X + text.Rect.Size.X * (1 - text.Rect.Pivot.X), 1);
    }
}

/// <summary>String tables come from the asset folder, with the copy inside the game as the fallback.</summary>
public class StringTableResourceTests : GameStateTest
{
    [Fact]
    public void Tables_are_read_from_the_assets_and_the_embedded_copy_fills_in()
    {
        var dir = Directory.CreateTempSubdirectory("velvora-strings-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "strings"));
            // Only the default table is written, with a text the embedded copy doesn't have, so
            // the result shows which source was used.
            File.WriteAllText(Path.Combine(dir, "strings", "string.json"), """{"server_error":"from the assets"}""");
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it reads from.
            using var host = new HeadlessHost(dir);
            Localization.UseResources(host.Engine.Resources);
            Assert.Equal("from the assets", Localization.GetString("server_error"));
            Localization.SetLanguageCode(LanguageCode.ID); // no Indonesian table in that folder: the embedded one
            Assert.Equal("Server menolak permintaan.", Localization.GetString("server_error"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
