using Ridgeline.Game.Core;

namespace Ridgeline.Game.Ads;

/// <summary>A screen that holds the store manager a pop-up's coin reward is paid through; the store is one.</summary>
public interface IStoreScreen
{
    StoreManager? storeManager { get; }
}
