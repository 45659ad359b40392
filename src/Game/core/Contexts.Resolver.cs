namespace Korv;

/// <summary>
/// Resolves one brace inset of a text by name (the text manager expands brace insets through this
/// callback, so its type sits with the texts; the description contexts that answer it are the
/// infocard's). A context that knows the name sets the value and the found flag; one that does not
/// leaves both alone. Several contexts form one resolver by delegate combination: they are asked in
/// order, sharing the same value and flag.
/// </summary>
public delegate void ContextKeyResolver(string key, ref string value, ref bool result);
