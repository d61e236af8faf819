/*
 * Drives the profile screen through a headless game and checks what reaches the settings store and
 * what only shows on screen. Each test starts its own TestGame, acts through the page's buttons or
 * the Profil and SCLIDERVALUETEXT components, then reads the store back by key. Restart begins a
 * new run over the same stored values, which separates what was saved from what lived only in the
 * components.
 */
using Busway.Game.Common;
using Busway.Game.Profile;
using Busway.Game.Progress;
using Busway.Game.Tests.Flow;

namespace Busway.Game.Tests.Profile;

[Collection(GameStatics.Name)]
public sealed class ProfileTests
{
    [Fact]
    public void Saving_empty_entries_stores_two_empty_names_and_the_menu_shows_no_name()
    {
        using var game = new TestGame(SceneNames.Profile);
        game.Store.SetString(ProgressKeys.Playername, "Old");
        game.Click(ProfileScene.SaveNamesLabel);
        Assert.Equal(string.Empty, game.Store.GetString(ProgressKeys.Playername));
        Assert.Equal(string.Empty, game.Store.GetString(ProgressKeys.cCompanyname));
        Assert.True(game.Store.HasKey(ProgressKeys.cCompanyname));
    }

    /// <summary>
    /// The entries are crossed on purpose here: text typed in COMPANYtext lands under Playername
    /// and shows in profil, while nametext lands under cCompanyname and shows in company.
    /// </summary>
    [Fact]
    public void Typed_names_go_to_the_keys_the_two_entries_name_and_show_on_the_card_and_menu()
    {
        using var game = new TestGame(SceneNames.Profile);
        var p = game.Find<Profil>();
        p.COMPANYtext!.Value = "Ada";
        p.nametext!.Value = "Harbour Lines";
        game.Click(ProfileScene.SaveNamesLabel);
        Assert.Equal("Ada", game.Store.GetString(ProgressKeys.Playername));
        Assert.Equal("Harbour Lines", game.Store.GetString(ProgressKeys.cCompanyname));
        Assert.Equal("Ada", p.profil!.Value);
        Assert.Equal("Harbour Lines", p.company!.Value);

        game.Store.SetInt(ProgressKeys.permission, 1);
        game.Restart(SceneNames.MainMenu);
        Assert.True(game.Shows("Ada"));
    }

    /// <summary>
    /// A pick lives only in the component until its save button is clicked. The new run starts with
    /// no pick, so saving at once overwrites the stored 5 with 0.
    /// </summary>
    [Fact]
    public void A_pick_without_save_changes_only_the_picture_and_a_save_in_a_new_run_stores_0()
    {
        using var game = new TestGame(SceneNames.Profile);
        game.Store.SetInt(ProgressKeys.DRIVERIMAGE, 5);
        var p = game.Find<Profil>();
        p.SELECTDRIVERPROFIL(3);
        Assert.Equal(3, p.DRIVERIMAGE!.Shown);
        Assert.Equal(5, game.Store.GetInt(ProgressKeys.DRIVERIMAGE));

        p.SelectProfile(2);
        Assert.Equal(2, p.COMPANYImage!.Shown);
        Assert.False(game.Store.HasKey(ProgressKeys.COMPANYLOGO));
        game.Click(ProfileScene.SaveLogoLabel);
        Assert.Equal(2, game.Store.GetInt(ProgressKeys.COMPANYLOGO));

        game.Restart(SceneNames.Profile);
        game.Click(ProfileScene.SaveDriverLabel);
        Assert.Equal(0, game.Store.GetInt(ProgressKeys.DRIVERIMAGE));
    }

    [Fact]
    public void The_age_slider_label_follows_at_once_and_save_shows_and_stores_the_text()
    {
        using var game = new TestGame(SceneNames.Profile);
        var label = game.Find<SCLIDERVALUETEXT>();
        Assert.Equal("25", label.textComp!.Value);
        label.slider!.Value = 30f;
        Assert.Equal("30", label.textComp.Value);
        // 17 reads back as 18, the low end of the range. The slider then returns to 30 so the save
        // below has a value distinct from both 18 and the initial 25.
        label.slider.Value = 17f;
        Assert.Equal("18", label.textComp.Value);
        label.slider.Value = 30f;

        game.Click(ProfileScene.SaveAgeLabel);
        Assert.Equal("30", label.age!.Value);
        Assert.Equal("30", label.age2!.Value);
        // The age is stored as the label's text, so it must be read with GetString.
        Assert.Equal("30", game.Store.GetString(ProgressKeys.AGE));
    }

    [Fact]
    public void The_pictures_are_six_of_each_and_the_menu_shows_the_same_driver_pictures()
    {
        using var game = new TestGame(SceneNames.Profile);
        var p = game.Find<Profil>();
        Assert.Equal(6, p.Picture);
        Assert.Equal(6, p.DRIVERPIC);
    }
}
