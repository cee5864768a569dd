namespace Korvane.Game.Monetization;

/// <summary>Why coins were paid: picks the thank-you line of the coins-added pop-up.</summary>
public enum RewardDescType { WatchVideo, Sharing, Rating, Notification, WelcomeGift, Other }

/// <summary>How coins were paid: a welcome gift and a second video show no pop-up.</summary>
public enum RewardType { Coins, DoubleCoins, Resume, WelcomeGift, WatchVideoAgain, Other }
