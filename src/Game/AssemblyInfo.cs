// The game assembly: rules only, no window and no rendering backend.
