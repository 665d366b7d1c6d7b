namespace Kivo.Config;

/// <summary>
/// The downloadable half of the configuration: this record's stored form is the text the configuration
/// server sends and the copy saved on the device. Most sections are variants the player's group picks from.
/// </summary>
[Serializable]
public sealed class DynamicData
{
    public Update update = new();
    public Socials socials = new();
    public List<Gameplay> gameplay = new() { new Gameplay() };
    public List<Difficulty> difficulty = new() { new Difficulty() };
    public List<Combo> combo = new() { new Combo() };
    public List<Shop> shop = new() { new Shop() };
    public List<Rewards> rewards = new() { new Rewards() };
    public List<AdPlaces> advertises = new() { new AdPlaces() };
    public List<Notifications> notification = new() { new Notifications() };
    public List<DailyReward> dailyReward = new() { new DailyReward() };
    public List<ProfilePreset> profilePreset = new() { new ProfilePreset() };
}
